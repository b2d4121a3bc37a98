using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Slicing;

namespace Edgewise.Game.Combat;

/// <summary>
/// Cuts a prop by a world plane into its lower and upper piece, as new objects placed exactly where the two
/// halves of the prop were, drawn with the prop's surface and the cut faces in the cross-section material.
/// </summary>
public static class PropSlicer
{
    private static readonly MeshSlicer _slicer = new();

    /// <summary>The lower piece (opposite the normal) and the upper piece, or null when the plane misses.</summary>
    public static IReadOnlyList<GameObject>? Cut(GameObject prop, Vector3 point, Vector3 normal, Material crossMat)
    {
        var renderer = prop.GetComponent<MeshRenderer>();
        if (renderer?.Mesh is not { } mesh) return null;
        var result = _slicer.Slice(mesh, point, normal, prop.Transform.LocalToWorld);
        if (result is null) return null;
        var surface = renderer.MaterialFor(MeshSlicer.SurfaceSubMesh) ?? crossMat;
        return [MakePiece(prop, result.Lower.Mesh, surface, crossMat, "Lower"), MakePiece(prop, result.Upper.Mesh, surface, crossMat, "Upper")];
    }

    /// <summary>Gives a piece a convex collider from its mesh (a thin box for a sliver).</summary>
    public static void AddConvexCollider(GameObject piece)
    {
        var mesh = piece.GetComponent<MeshRenderer>()!.Mesh!;
        piece.AddComponent<MeshCollider>().Mesh = mesh;
    }

    private static GameObject MakePiece(GameObject prop, Mesh mesh, Material surface, Material cut, string side)
    {
        var piece = GameObject.Create(prop.Host, prop.Name + " " + side);
        piece.Layer = prop.Layer;
        piece.Transform.SetPositionAndRotation(prop.Transform.Position, prop.Transform.Rotation);
        piece.Transform.LocalScale = prop.Transform.LossyScale;
        var r = piece.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = [surface, cut];
        return piece;
    }
}

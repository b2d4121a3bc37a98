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
    // One slicer per thread: its scratch buffers serve one cut at a time, and hosts on two threads cut at once.
    [ThreadStatic] private static MeshSlicer? _slicer;

    /// <summary>The lower piece (opposite the normal) and the upper piece, or null when the plane misses.</summary>
    public static IReadOnlyList<GameObject>? Cut(GameObject prop, Vector3 point, Vector3 normal, Material crossMat)
    {
        var renderer = prop.GetComponent<MeshRenderer>();
        if (renderer?.Mesh is not { } mesh) return null;
        var result = (_slicer ??= new MeshSlicer()).Slice(mesh, point, normal, prop.Transform.LocalToWorld);
        if (result is null) return null;
        var surface = renderer.MaterialFor(MeshSlicer.SurfaceSubMesh) ?? crossMat;
        return [MakePiece(prop, result.Lower.Mesh, surface, crossMat, "Lower"), MakePiece(prop, result.Upper.Mesh, surface, crossMat, "Upper")];
    }

    /// <summary>Mass per unit of volume: the half of a middling prop weighs about what a whole one did.</summary>
    public const float Density = 0.3f;

    /// <summary>The lightest and heaviest a piece may be, whatever its shape.</summary>
    public const float MinMass = 0.05f;

    public const float MaxMass = 3f;

    /// <summary>
    /// Below this thickness (in world units) a piece collides as a box of this thickness: thinner hulls make
    /// contacts that fling the piece.
    /// </summary>
    public const float ThinThickness = 0.02f;

    /// <summary>
    /// The least radius of gyration a piece turns with (world units): a crumb keeps some inertia, so a
    /// contact cannot spin it up without bound.
    /// </summary>
    public const float MinGyrationRadius = 0.05f;

    /// <summary>
    /// Puts a piece under physics: a convex collider over its mesh, or the slicer's thin box for a piece
    /// too thin or too small for a sound hull, and a body whose mass and inertia follow the piece's shape,
    /// within bounds. <paramref name="intoPiece"/> is the world direction from the cut into the piece
    /// (minus the plane's normal for the lower piece): a thin box grows that way, not into its twin.
    /// </summary>
    public static void AddBody(GameObject piece, Vector3 intoPiece)
    {
        var mesh = piece.GetComponent<MeshRenderer>()!.Mesh!;
        var scale = piece.Transform.LossyScale;
        var unit = MathF.Max(1e-4f, MathF.Min(MathF.Abs(scale.X), MathF.Min(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
        var shape = PieceCollider.FromMesh(mesh, ThinThickness / unit);
        // The hull is given about the piece's centroid and placed there: a small hull far from the prop's
        // origin (a corner shaved off) otherwise loses its inertia to rounding and spins off.
        var points = shape.IsThin
            ? BoxOnItsSide(shape, MathUtil.SafeNormalize(Vector3.TransformNormal(intoPiece, Matrix4x4.Transpose(piece.Transform.LocalToWorld))))
            : shape.HullPoints;
        var centre = shape.Centroid;
        var centred = new Vector3[points.Length];
        for (var i = 0; i < points.Length; i++) centred[i] = points[i] - centre;
        var collider = piece.AddComponent<MeshCollider>();
        collider.SetPoints(centred);
        collider.Center = centre;
        var volume = shape.BodyVolume * MathF.Abs(scale.X * scale.Y * scale.Z);
        var body = piece.AddComponent<Rigidbody>();
        body.Mass = Math.Clamp((float)(volume * Density), MinMass, MaxMass);
        // The least turning inertia per unit of mass of a box is a twelfth of its two short sides squared.
        var sides = shape.BoxSize * unit;
        var shortest = MathF.Min(sides.X, MathF.Min(sides.Y, sides.Z));
        var middle = sides.X + sides.Y + sides.Z - shortest - MathF.Max(sides.X, MathF.Max(sides.Y, sides.Z));
        var perMass = (shortest * shortest + middle * middle) / 12f;
        var least = MinGyrationRadius * MinGyrationRadius;
        if (perMass < least) body.InertiaScale = least / MathF.Max(perMass, 1e-12f);
    }

    /// <summary>The thin box's corners, moved off the cut plane so that the box lies on the piece's own side.</summary>
    private static Vector3[] BoxOnItsSide(PieceCollider shape, Vector3 into)
    {
        var corners = shape.BoxCorners();
        if (into == Vector3.Zero) return corners;
        var plane = float.MaxValue;
        foreach (var p in shape.HullPoints) plane = MathF.Min(plane, Vector3.Dot(p, into));
        var lowest = float.MaxValue;
        foreach (var c in corners) lowest = MathF.Min(lowest, Vector3.Dot(c, into));
        var shift = plane - lowest;
        if (shift > 0f)
        {
            for (var i = 0; i < corners.Length; i++) corners[i] += into * shift;
        }
        return corners;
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

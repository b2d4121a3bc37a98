using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Content;

/// <summary>
/// The weapons' meshes, blade flat in the local XY plane (thickness along Z) pointing along +Y, handle at
/// the origin. Sub-mesh 0 is the blade, sub-mesh 1 the handle.
/// </summary>
public static class WeaponMeshes
{
    private static Mesh[]? _all;

    public static Mesh[] All => _all ??= [Knife()];

    public static Mesh Knife()
    {
        var blade = GameMeshes.Prism("knife blade", [new(-0.16f, 0.45f), new(0.2f, 0.45f), new(0.22f, 1.6f), new(0.02f, 2.3f), new(-0.16f, 1.7f)], 0.22f);
        var guard = GameMeshes.Box(new Vector3(0.6f, 0.1f, 0.16f));
        var handle = GameMeshes.Box(new Vector3(0.18f, 0.5f, 0.18f));
        var bladeMesh = GameMeshes.Merge("knife blade part", (blade, Matrix4x4.Identity), (guard, Matrix4x4.CreateTranslation(0f, 0.42f, 0f)));
        var handleMesh = GameMeshes.Merge("knife handle part", (handle, Matrix4x4.CreateTranslation(0f, 0.15f, 0f)));
        var mesh = new Mesh("Knife")
        {
            Vertices = [.. bladeMesh.Vertices, .. handleMesh.Vertices],
            Normals = [.. bladeMesh.Normals, .. handleMesh.Normals],
        };
        mesh.SubMeshes.Add(Enumerable.Range(0, bladeMesh.Vertices.Length).ToArray());
        mesh.SubMeshes.Add(Enumerable.Range(bladeMesh.Vertices.Length, handleMesh.Vertices.Length).ToArray());
        mesh.MarkChanged();
        return mesh;
    }
}

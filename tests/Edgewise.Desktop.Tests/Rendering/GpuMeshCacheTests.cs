/*
 * Follows the life of GPU mesh copies without a GPU. The cache is built with two delegates, one
 * that notes each upload and returns a mesh with a new number, and one that notes each number
 * freed. The tests call Get and Sweep with frame numbers of their own choosing, then compare the
 * two lists with what should have happened.
 */
using System.Numerics;
using Edgewise.Desktop.Rendering;
using EngineMesh = Edgewise.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>The GPU copies follow the engine's meshes: up on first sight, again on a change, freed once gone.</summary>
public sealed class GpuMeshCacheTests
{
    private readonly List<(int MeshId, int Triangles)> _uploads = new();
    private readonly List<uint> _freed = new();
    /// <summary>
    /// Raised before use, so the first upload is number 1; the freed list can then be read as
    /// upload order.
    /// </summary>
    private uint _nextVao;
    private readonly GpuMeshCache _cache;

    public GpuMeshCacheTests() =>
        _cache = new GpuMeshCache(new RenderStats(), (mesh, tris) =>
        {
            // The indices come three to a triangle, so a length of 6 is recorded as 2.
            _uploads.Add((mesh.Id, tris.Length / 3));
            return new GpuMesh { VaoId = ++_nextVao };
        }, m => _freed.Add(m.VaoId));

    /// <summary>
    /// The two parts have one and two triangles, so that an upload can be told apart by its
    /// triangle count.
    /// </summary>
    private static EngineMesh TwoPartMesh()
    {
        var mesh = new EngineMesh("piece") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ] };
        mesh.SubMeshes.Add([0, 1, 2]);
        mesh.SubMeshes.Add([0, 2, 3, 0, 3, 1]);
        return mesh;
    }

    [Fact]
    public void A_mesh_is_uploaded_once_per_sub_mesh_on_first_sight_and_reused_after()
    {
        var mesh = TwoPartMesh();
        var first = _cache.Get(mesh, frame: 1);
        var again = _cache.Get(mesh, frame: 2);
        Assert.Same(first, again);
        Assert.Equal([(mesh.Id, 1), (mesh.Id, 2)], _uploads);
        Assert.Equal(2, first!.Parts.Length);
    }

    [Fact]
    public void A_changed_version_frees_the_old_copy_and_uploads_the_new_one()
    {
        var mesh = TwoPartMesh();
        _cache.Get(mesh, 1);
        mesh.SubMeshes.RemoveAt(1);
        // The cache goes by the mesh's version, so an edit to the sub-mesh list has to be followed
        // by MarkChanged.
        mesh.MarkChanged();
        var entry = _cache.Get(mesh, 2);
        Assert.Equal([1u, 2u], _freed);
        Assert.Single(entry!.Parts);
        Assert.Equal(3, _uploads.Count);
    }

    [Fact]
    public void A_mesh_no_renderer_draws_is_freed_after_a_grace_period_and_comes_back_if_seen_again()
    {
        var kept = TwoPartMesh();
        var gone = TwoPartMesh();
        _cache.Get(kept, 1);
        _cache.Get(gone, 1);
        // The kept mesh is asked for on every frame, while the other was last seen on frame 1. By
        // the last sweep it has gone unused for KeepUnusedFrames + 1 frames.
        for (var f = 2; f <= GpuMeshCache.KeepUnusedFrames + 2; f++)
        {
            _cache.Get(kept, f);
            _cache.Sweep(f);
        }
        Assert.Equal(1, _cache.Count);
        Assert.Equal(2, _freed.Count);
        _cache.Get(gone, GpuMeshCache.KeepUnusedFrames + 3);
        Assert.Equal(2, _cache.Count);
        _cache.Dispose();
        // Two parts were freed by the sweep; Dispose frees two for the kept mesh and two for the
        // one uploaded again, making 6.
        Assert.Equal(6, _freed.Count);
    }

    [Fact]
    public void An_empty_mesh_is_not_uploaded()
    {
        Assert.Null(_cache.Get(new EngineMesh("empty"), 1));
        Assert.Empty(_uploads);
    }
}

using System.Numerics;
using Raylib_cs;
using EngineMesh = Edgewise.Engine.Rendering.Mesh;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes: one raylib mesh per sub-mesh, uploaded when a mesh is first seen or
/// its version changes, and freed once no renderer has drawn it for a while.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed (a hidden object may come back).</summary>
    public const int KeepUnusedFrames = 90;

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _stale = new();
    private readonly RenderStats _stats;
    private readonly Func<EngineMesh, int[], Mesh> _uploadPart;
    private readonly Action<Mesh> _freePart;

    /// <summary>A cache on the GPU; tests hand in their own upload and free to watch what happens when.</summary>
    public GpuMeshCache(RenderStats stats, Func<EngineMesh, int[], Mesh>? uploadPart = null, Action<Mesh>? freePart = null)
    {
        _stats = stats;
        _uploadPart = uploadPart ?? UploadPart;
        _freePart = freePart ?? Raylib.UnloadMesh;
    }

    internal sealed class Entry
    {
        public required EngineMesh Source { get; init; }

        public int Version { get; set; }

        public Mesh[] Parts { get; set; } = [];

        public int LastUsedFrame { get; set; }
    }

    public int Count => _entries.Count;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, uploading or re-uploading as needed.</summary>
    public Entry? Get(EngineMesh mesh, int frame)
    {
        if (_entries.TryGetValue(mesh.Id, out var e))
        {
            if (e.Version != mesh.Version)
            {
                Free(e);
                e.Parts = Upload(mesh);
                e.Version = mesh.Version;
            }
        }
        else
        {
            if (mesh.Vertices.Length == 0 || mesh.SubMeshes.Count == 0) return null;
            e = new Entry { Source = mesh, Version = mesh.Version, Parts = Upload(mesh) };
            _entries[mesh.Id] = e;
        }
        e.LastUsedFrame = frame;
        return e;
    }

    /// <summary>Frees meshes no renderer has drawn for <see cref="KeepUnusedFrames"/> frames.</summary>
    public void Sweep(int frame)
    {
        _stale.Clear();
        foreach (var (id, e) in _entries)
        {
            if (frame - e.LastUsedFrame > KeepUnusedFrames) _stale.Add(id);
        }
        foreach (var id in _stale)
        {
            Free(_entries[id]);
            _entries.Remove(id);
        }
        _stats.MeshesResident = _entries.Count;
    }

    private Mesh[] Upload(EngineMesh source)
    {
        var parts = new Mesh[source.SubMeshes.Count];
        for (var s = 0; s < parts.Length; s++) parts[s] = _uploadPart(source, source.SubMeshes[s]);
        _stats.MeshesUploaded++;
        return parts;
    }

    /// <summary>Copies only the vertices a sub-mesh uses, so that each part stays within 16-bit indices.</summary>
    private static Mesh UploadPart(EngineMesh source, int[] triangles)
    {
        var remap = new Dictionary<int, ushort>();
        var order = new List<int>();
        var triCount = triangles.Length / 3;
        var indices = new ushort[triCount * 3];
        for (var i = 0; i < indices.Length; i++)
        {
            var v = triangles[i];
            if ((uint)v >= (uint)source.Vertices.Length)
            {
                Edgewise.Engine.Logging.Log.Warning($"Mesh '{source.Name}' has a triangle index {v} past its {source.Vertices.Length} vertices; that part is not drawn.");
                return default;
            }
            if (!remap.TryGetValue(v, out var n))
            {
                if (order.Count >= ushort.MaxValue)
                {
                    Edgewise.Engine.Logging.Log.Warning($"Mesh '{source.Name}' has a part of more than {ushort.MaxValue} vertices; that part is not drawn.");
                    return default;
                }
                n = (ushort)order.Count;
                remap[v] = n;
                order.Add(v);
            }
            indices[i] = n;
        }
        if (order.Count == 0) return default;

        var mesh = new Mesh(order.Count, triCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var verts = mesh.VerticesAs<Vector3>();
        var norms = mesh.NormalsAs<Vector3>();
        var cols = mesh.ColorsAs<Color>();
        var hasNormals = source.Normals.Length == source.Vertices.Length;
        var colors = source.Colors is { } c && c.Length == source.Vertices.Length ? c : null;
        for (var i = 0; i < order.Count; i++)
        {
            var v = order[i];
            verts[i] = source.Vertices[v];
            norms[i] = hasNormals ? source.Normals[v] : Vector3.UnitY;
            cols[i] = colors is null ? Color.White : ColorConvert.ToRaylib(colors[v]);
        }
        indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void Free(Entry e)
    {
        foreach (var p in e.Parts)
        {
            if (p.VaoId != 0) _freePart(p);
        }
        e.Parts = [];
        _stats.MeshesFreed++;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
    }
}

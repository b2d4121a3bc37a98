using System.Numerics;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using EngineMesh = Edgewise.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>What one walk of the tree puts in the frame's queue, and in what order the see-through parts come.</summary>
public sealed class RenderQueueTests : IDisposable
{
    private readonly GameHost _host = new(1);
    private readonly GpuMeshCache _meshes;
    private readonly RenderQueue _queue = new();
    private uint _nextVao;

    public RenderQueueTests()
    {
        // Parts without a CPU copy of their vertices: the queue batches them but never merges them, so no GPU is needed.
        _meshes = new GpuMeshCache(new RenderStats(), (_, _) => new GpuMesh { VaoId = ++_nextVao }, _ => { });
        _host.Scenes.Register("test", _ => { });
        _host.Scenes.LoadScene("test");
    }

    private static EngineMesh Quad()
    {
        var mesh = new EngineMesh("quad") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.SubMeshes.Add([0, 1, 2]);
        return mesh;
    }

    private GameObject Add(string name, Vector3 at, Material material, EngineMesh mesh, Transform? parent = null)
    {
        var go = GameObject.Create(_host, name, at, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    private void Gather(Vector3 eye) => _queue.Gather(_host, eye, _meshes, 1, new RenderStats(), null);

    [Fact]
    public void See_through_parts_come_far_to_near_whatever_the_tree_order()
    {
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f));
        var mesh = Quad();
        Add("near", new Vector3(0, 0, 2), glass, mesh);
        var group = GameObject.Create(_host, "group");
        Add("far", new Vector3(0, 0, 9), glass, mesh, group.Transform);
        Add("middle", new Vector3(0, 0, 5), glass, mesh);

        Gather(Vector3.Zero);
        Assert.Equal([9f, 5f, 2f], _queue.SeeThrough.Select(s => s.Distance));

        // From the other side the order turns round.
        Gather(new Vector3(0, 0, 12));
        Assert.Equal([10f, 7f, 3f], _queue.SeeThrough.Select(s => s.Distance));
    }

    [Fact]
    public void Equal_distances_keep_the_tree_order_so_the_picture_does_not_flicker()
    {
        var red = new Material("red", new Color(1, 0, 0, 0.5f));
        var blue = new Material("blue", new Color(0, 0, 1, 0.5f));
        var mesh = Quad();
        for (var i = 0; i < 12; i++) Add("pane" + i, new Vector3(0, 0, 4), i % 2 == 0 ? red : blue, mesh);

        Gather(Vector3.Zero);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? "red" : "blue"), _queue.SeeThrough.Select(s => s.Material.Name));
    }

    [Fact]
    public void One_walk_finds_renderers_and_effects_and_skips_what_is_inactive_or_flashing()
    {
        var solid = new Material("solid", Color.White);
        var glass = new Material("glass", new Color(1, 1, 1, 0.4f));
        var mesh = Quad();
        Add("solid", Vector3.Zero, solid, mesh);
        Add("glass", Vector3.UnitZ, glass, mesh);
        Add("hidden", Vector3.UnitZ, glass, mesh).SetActive(false);
        var hit = Add("hit", Vector3.UnitX, solid, mesh);
        hit.GetComponent<MeshRenderer>()!.Flash = 0.5f;
        var sparks = GameObject.Create(_host, "sparks", Vector3.Zero, hit.Transform);
        sparks.AddComponent<ParticleEffect>();
        var persistent = GameObject.Create(_host, "kept");
        _host.Scenes.DontDestroyOnLoad(persistent);
        persistent.AddComponent<ParticleEffect>();

        Gather(new Vector3(0, 0, -5));
        Assert.Equal("glass", Assert.Single(_queue.SeeThrough).Material.Name);
        var flashing = Assert.Single(_queue.Flashing);
        Assert.Equal(0.5f, flashing.Flash);
        Assert.Equal(new Vector3(1, 0, 0), Matrix4x4.Transpose(flashing.Transform).Translation);
        Assert.Equal(2, _queue.Effects.Count);
    }

    public void Dispose()
    {
        _queue.Dispose();
        _host.Dispose();
    }
}

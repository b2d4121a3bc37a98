/*
 * Checks what RenderQueue.Gather collects from a host's scenes and how it orders it. Each test
 * builds objects in an empty scene, gathers from an eye position, and reads the SeeThrough,
 * Flashing and Effects lists. Distances and material names identify the entries. Several tests
 * change objects between gathers on the same queue, so an entry left over from an earlier gather
 * would show. The mesh cache has fake upload and free delegates, so no GPU is touched.
 */
using System.Numerics;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using EngineMesh = Edgewise.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>What the scenes' registries put in the frame's queue, and in what order the see-through parts come.</summary>
public sealed class RenderQueueTests : IDisposable
{
    private readonly GameHost _host = new(1);
    private readonly GpuMeshCache _meshes;
    private readonly RenderQueue _queue = new();
    /// <summary>
    /// Raised for each upload, so that no two fake meshes share a number.
    /// </summary>
    private uint _nextVao;

    public RenderQueueTests()
    {
        // Parts without a CPU copy of their vertices: the queue batches them but never merges them, so no GPU is needed.
        _meshes = new GpuMeshCache(new RenderStats(), (_, _) => new GpuMesh { VaoId = ++_nextVao }, _ => { });
        // Objects need a loaded scene to live in, so an empty one is registered and then loaded
        // before any test body runs.
        _host.Scenes.Register("test", _ => { });
        _host.Scenes.LoadScene("test");
    }

    private static EngineMesh Quad()
    {
        var mesh = new EngineMesh("quad") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.SubMeshes.Add([0, 1, 2]);
        return mesh;
    }

    /// <summary>
    /// Creates an object with one renderer, at the root of the scene unless a parent is given. The
    /// parents used here stand at the origin, so the position is also the world position.
    /// </summary>
    private GameObject Add(string name, Vector3 at, Material material, EngineMesh mesh, Transform? parent = null)
    {
        var go = GameObject.Create(_host, name, at, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>
    /// Between calls only the eye changes. The frame number stays 1 and the statistics are new each
    /// time.
    /// </summary>
    private void Gather(Vector3 eye) => _queue.Gather(_host, eye, _meshes, 1, new RenderStats(), null);

    [Fact]
    public void See_through_parts_come_far_to_near_whatever_the_tree_order()
    {
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f));
        var mesh = Quad();
        // Added near, far, middle, with the far one a level down in the tree, so neither creation
        // order nor tree order gives the expected result.
        Add("near", new Vector3(0, 0, 2), glass, mesh);
        var group = GameObject.Create(_host, "group");
        Add("far", new Vector3(0, 0, 9), glass, mesh, group.Transform);
        Add("middle", new Vector3(0, 0, 5), glass, mesh);

        Gather(Vector3.Zero);
        // From the origin the distance is simply each pane's z.
        Assert.Equal([9f, 5f, 2f], _queue.SeeThrough.Select(s => s.Distance));

        // From the other side the order turns round.
        Gather(new Vector3(0, 0, 12));
        // From z = 12 the distances are 12 - 2 = 10, 12 - 5 = 7 and 12 - 9 = 3.
        Assert.Equal([10f, 7f, 3f], _queue.SeeThrough.Select(s => s.Distance));
    }

    [Fact]
    public void Equal_distances_keep_the_order_the_parts_were_enabled_in_frame_after_frame()
    {
        var red = new Material("red", new Color(1, 0, 0, 0.5f));
        var blue = new Material("blue", new Color(0, 0, 1, 0.5f));
        var mesh = Quad();
        // Twelve panes share one spot and alternate between two materials. Grouping by material,
        // or a sort that reorders equals, would break the red and blue pattern.
        var panes = Enumerable.Range(0, 12).Select(i => Add("pane" + i, new Vector3(0, 0, 4), i % 2 == 0 ? red : blue, mesh)).ToList();
        var expected = Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? "red" : "blue").ToList();

        Gather(Vector3.Zero);
        Assert.Equal(expected, _queue.SeeThrough.Select(s => s.Material.Name));
        // A second gather with nothing changed must give the same order, or overlapping panes
        // would flicker.
        Gather(Vector3.Zero);
        Assert.Equal(expected, _queue.SeeThrough.Select(s => s.Material.Name));

        // A pane switched off and on again comes last among its equals, and stays there.
        var renderer = panes[0].GetComponent<MeshRenderer>()!;
        renderer.Enabled = false;
        // Enabling it again puts the renderer behind those that stayed on, although its place in
        // the tree has not changed.
        renderer.Enabled = true;
        // The first red moves to the end, so the list now starts with blue and still has twelve
        // entries.
        expected = [.. expected.Skip(1), "red"];
        for (var frame = 0; frame < 2; frame++)
        {
            Gather(Vector3.Zero);
            Assert.Equal(expected, _queue.SeeThrough.Select(s => s.Material.Name));
        }
    }

    [Fact]
    public void The_gather_finds_renderers_and_effects_and_skips_what_is_inactive_or_flashing()
    {
        var solid = new Material("solid", Color.White);
        var glass = new Material("glass", new Color(1, 1, 1, 0.4f));
        var mesh = Quad();
        Add("solid", Vector3.Zero, solid, mesh);
        Add("glass", Vector3.UnitZ, glass, mesh);
        // Uses the same material and place as the visible glass, so only its inactive state can
        // keep it out.
        Add("hidden", Vector3.UnitZ, glass, mesh).SetActive(false);
        var hit = Add("hit", Vector3.UnitX, solid, mesh);
        // A flash above zero puts this opaque renderer in the Flashing list.
        hit.GetComponent<MeshRenderer>()!.Flash = 0.5f;
        // One effect is a child of the flashing object and the other is moved out of the active
        // scene below; both have to be found.
        var sparks = GameObject.Create(_host, "sparks", Vector3.Zero, hit.Transform);
        sparks.AddComponent<ParticleEffect>();
        var persistent = GameObject.Create(_host, "kept");
        _host.Scenes.DontDestroyOnLoad(persistent);
        persistent.AddComponent<ParticleEffect>();

        Gather(new Vector3(0, 0, -5));
        // The solid material is opaque and the hidden pane inactive, so one see-through part
        // remains.
        Assert.Equal("glass", Assert.Single(_queue.SeeThrough).Material.Name);
        var flashing = Assert.Single(_queue.Flashing);
        Assert.Equal(0.5f, flashing.Flash);
        // The queue holds its matrices transposed, so this one is turned back before Translation
        // can read the position.
        Assert.Equal(new Vector3(1, 0, 0), Matrix4x4.Transpose(flashing.Transform).Translation);
        Assert.Equal(2, _queue.Effects.Count);
    }

    [Fact]
    public void What_is_hidden_switched_off_or_destroyed_leaves_the_queue_and_what_comes_back_returns()
    {
        var glass = new Material("glass", new Color(1, 1, 1, 0.4f));
        var mesh = Quad();
        var group = GameObject.Create(_host, "group");
        // Each pane stands at a different z from 1 to 5, so the distances seen from the origin
        // tell which panes are in the queue.
        Add("under the group", new Vector3(0, 0, 1), glass, mesh, group.Transform);
        var nested = GameObject.Create(_host, "nested", Vector3.Zero, group.Transform);
        Add("deep", new Vector3(0, 0, 2), glass, mesh, nested.Transform);
        var switched = Add("switched", new Vector3(0, 0, 3), glass, mesh).GetComponent<MeshRenderer>()!;
        var doomed = Add("doomed", new Vector3(0, 0, 4), glass, mesh);
        var moved = Add("moved", new Vector3(0, 0, 5), glass, mesh);
        var fx = GameObject.Create(_host, "fx", Vector3.Zero, group.Transform).AddComponent<ParticleEffect>();
        // Moving an object to the persistent scene must neither drop its renderer nor list it
        // twice.
        _host.Scenes.DontDestroyOnLoad(moved);
        Gather(Vector3.Zero);
        Assert.Equal([5f, 4f, 3f, 2f, 1f], _queue.SeeThrough.Select(s => s.Distance));
        Assert.Same(fx, Assert.Single(_queue.Effects));

        // Three ways to leave are tried at once: a parent switched off, which also takes the
        // nested pane and the effect, a disabled renderer, and a destroyed object.
        group.SetActive(false);
        switched.Enabled = false;
        doomed.Destroy();
        // The same frame: the destroyed object is still in the tree, but it is drawn no more.
        Gather(Vector3.Zero);
        // Only the moved pane is left, as it is neither under the group nor touched.
        Assert.Equal([5f], _queue.SeeThrough.Select(s => s.Distance));
        Assert.Empty(_queue.Effects);

        group.SetActive(true);
        switched.Enabled = true;
        // Running a frame lets the host finish the destruction before the next gather.
        _host.Frame(1f / 60f);
        Gather(Vector3.Zero);
        // The group's two panes and the switched one are back, and 4, the destroyed pane, stays
        // away.
        Assert.Equal([5f, 3f, 2f, 1f], _queue.SeeThrough.Select(s => s.Distance));
        Assert.Same(fx, Assert.Single(_queue.Effects));
    }

    public void Dispose()
    {
        // The queue is disposed first, while the host it gathered from still exists.
        _queue.Dispose();
        _host.Dispose();
    }
}

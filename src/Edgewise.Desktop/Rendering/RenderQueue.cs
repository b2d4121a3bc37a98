using System.Numerics;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Scene;
using Raylib_cs;
using EngineMaterial = Edgewise.Engine.Rendering.Material;
using EngineRenderer = Edgewise.Engine.Rendering.MeshRenderer;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// What a frame draws, gathered from the scenes' registries of renderers and effects (a look-up, not a walk of the
/// tree: objects that draw nothing cost nothing): opaque parts batched by mesh and material into
/// instanced draws (the small one-off ones merged into single meshes), see-through parts sorted far to near so
/// each blends over what is behind it, flashing parts apart (their flash is a uniform), the shadow casters, and
/// the particle effects.
/// </summary>
internal sealed class RenderQueue : IDisposable
{
    /// <summary>A batch of this many copies or fewer is merged with the other small ones rather than drawn alone.</summary>
    private const int MergeAtMost = 4;

    private static readonly EngineMaterial MergedLitMaterial = new("merged", Engine.Rendering.Color.White);
    private static readonly EngineMaterial MergedUnlitMaterial = new("merged unlit", Engine.Rendering.Color.White) { Unlit = true };

    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<BatchKey> _emptyBatches = new();
    private readonly MergedMeshes _mergedCasting = new();
    private readonly MergedMeshes _mergedLit = new();
    private readonly MergedMeshes _mergedUnlit = new();
    private readonly List<Matrix4x4> _run = new();
    private Mesh _drawCasting;
    private Mesh _drawLit;
    private Mesh _drawUnlit;

    private readonly record struct BatchKey(int MeshId, int Part, EngineMaterial Material);

    internal sealed class Batch
    {
        public Mesh Mesh;
        public required EngineMaterial Material;
        public readonly List<Matrix4x4> Transforms = new();
        public readonly List<Matrix4x4> Casters = new();
        public readonly List<bool> Casts = new();
        public bool Merged;
    }

    internal readonly record struct FlashItem(Mesh Mesh, EngineMaterial Material, Matrix4x4 Transform, float Flash, bool Casts);

    internal readonly record struct SeeThroughItem(Mesh Mesh, EngineMaterial Material, Matrix4x4 Transform, float Distance, int Order);

    public List<FlashItem> Flashing { get; } = new();

    /// <summary>This frame's see-through parts, farthest from the eye first.</summary>
    public List<SeeThroughItem> SeeThrough { get; } = new();

    public List<ParticleEffect> Effects { get; } = new();

    /// <summary>Gathers the active scene and the persistent one, as seen from <paramref name="eye"/>.</summary>
    public void Gather(GameHost host, Vector3 eye, GpuMeshCache meshes, int frame, RenderStats stats, BlobShadows? blobs)
    {
        foreach (var b in _batches.Values)
        {
            b.Transforms.Clear();
            b.Casters.Clear();
            b.Casts.Clear();
            b.Merged = false;
        }
        Flashing.Clear();
        SeeThrough.Clear();
        Effects.Clear();
        blobs?.Clear();
        var ctx = new GatherContext(eye, meshes, frame, stats, blobs);
        foreach (var scene in (ReadOnlySpan<Scene>)[host.Scenes.ActiveScene, host.Scenes.PersistentScene])
        {
            // The registry lists what is enabled on an active object, in the order it was enabled; an object
            // destroyed this frame stays listed until the frame ends, so the check still stands.
            var renderers = scene.Registry.Of<EngineRenderer>();
            for (var i = 0; i < renderers.Count; i++) Add(renderers[i], in ctx);
            var effects = scene.Registry.Of<ParticleEffect>();
            for (var i = 0; i < effects.Count; i++)
            {
                if (effects[i].IsActiveAndEnabled) Effects.Add(effects[i]);
            }
        }
        // Far to near; equal distances keep the gathering order, which stays put from frame to frame, so the
        // picture does not flicker.
        SeeThrough.Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
        Merge();
    }

    private readonly record struct GatherContext(Vector3 Eye, GpuMeshCache Meshes, int Frame, RenderStats Stats, BlobShadows? Blobs);

    private void Add(EngineRenderer r, in GatherContext ctx)
    {
        if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh || r.Materials.Length == 0) return;
        var gpu = ctx.Meshes.Get(mesh, ctx.Frame);
        if (gpu is null) return;
        ctx.Stats.Objects++;
        var local = r.Transform.LocalToWorld;
        var world = Matrix4x4.Transpose(local);
        for (var part = 0; part < gpu.Parts.Length; part++)
        {
            var m = gpu.Parts[part];
            if (m.VaoId == 0) continue;
            var mat = r.MaterialFor(part)!;
            if (r.Flash > 0.001f)
            {
                Flashing.Add(new FlashItem(m, mat, world, Math.Clamp(r.Flash, 0f, 1f), r.CastShadows));
                continue;
            }
            var casts = r.CastShadows && !mat.Unlit;
            var seeThrough = mat.Color.A < 0.999f;
            if (seeThrough) SeeThrough.Add(new SeeThroughItem(m, mat, world, Vector3.Distance(ctx.Eye, local.Translation), SeeThrough.Count));
            if (seeThrough && !casts) continue;
            var key = new BatchKey(mesh.Id, part, mat);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch { Mesh = m, Material = mat };
                _batches[key] = batch;
            }
            batch.Mesh = m;
            if (!seeThrough)
            {
                batch.Transforms.Add(world);
                batch.Casts.Add(casts);
            }
            if (casts) batch.Casters.Add(world);
        }
        if (ctx.Blobs is not null && r.CastShadows && r.Material is { Unlit: false }) ctx.Blobs.Add(local, mesh);
    }

    /// <summary>Moves the opaque batches of a few copies of a small mesh into the merged meshes, and uploads those.</summary>
    private void Merge()
    {
        _mergedCasting.Clear();
        _mergedLit.Clear();
        _mergedUnlit.Clear();
        foreach (var b in _batches.Values)
        {
            var count = b.Transforms.Count;
            if (count == 0 || count > MergeAtMost) continue;
            if (!MergedMeshes.CanTake(b.Mesh)) continue;
            var fits = true;
            for (var i = 0; i < count; i++) fits &= Into(b, i).Fits(b.Mesh);
            if (!fits) continue;
            for (var i = 0; i < count; i++) Into(b, i).Add(b.Mesh, Matrix4x4.Transpose(b.Transforms[i]), b.Material.Color);
            b.Merged = true;
        }
        _drawCasting = _mergedCasting.IsEmpty ? default : _mergedCasting.Upload();
        _drawLit = _mergedLit.IsEmpty ? default : _mergedLit.Upload();
        _drawUnlit = _mergedUnlit.IsEmpty ? default : _mergedUnlit.Upload();
    }

    private MergedMeshes Into(Batch b, int copy) => b.Material.Unlit ? _mergedUnlit : b.Casts[copy] ? _mergedCasting : _mergedLit;

    /// <summary>The opaque parts: each batch left unmerged in one instanced call, then the merged meshes.</summary>
    public int DrawOpaque(LitShader shader)
    {
        var calls = 0;
        foreach (var b in _batches.Values)
        {
            if (b.Transforms.Count == 0 || b.Merged) continue;
            shader.SetMaterial(b.Material, 0f);
            shader.Draw(b.Mesh, b.Transforms);
            calls++;
        }
        var identity = Matrix4x4.Identity;
        foreach (var (mesh, material) in (ReadOnlySpan<(Mesh, EngineMaterial)>)[(_drawCasting, MergedLitMaterial), (_drawLit, MergedLitMaterial), (_drawUnlit, MergedUnlitMaterial)])
        {
            if (mesh.VaoId == 0 || mesh.TriangleCount == 0) continue;
            shader.SetMaterial(material, 0f);
            shader.Draw(mesh, new ReadOnlySpan<Matrix4x4>(ref identity));
            calls++;
        }
        return calls;
    }

    /// <summary>The see-through parts far to near; neighbours in that order that share a mesh and material go in one call.</summary>
    public int DrawSeeThrough(LitShader shader)
    {
        var calls = 0;
        for (var i = 0; i < SeeThrough.Count;)
        {
            var first = SeeThrough[i];
            _run.Clear();
            while (i < SeeThrough.Count && SeeThrough[i].Mesh.VaoId == first.Mesh.VaoId && ReferenceEquals(SeeThrough[i].Material, first.Material))
            {
                _run.Add(SeeThrough[i].Transform);
                i++;
            }
            shader.SetMaterial(first.Material, 0f);
            shader.Draw(first.Mesh, _run);
            calls++;
        }
        return calls;
    }

    /// <summary>The flashing parts, one call each.</summary>
    public int DrawFlashing(LitShader shader)
    {
        foreach (var f in Flashing)
        {
            shader.SetMaterial(f.Material, f.Flash);
            var t = f.Transform;
            shader.Draw(f.Mesh, new ReadOnlySpan<Matrix4x4>(ref t));
        }
        return Flashing.Count;
    }

    /// <summary>Every shadow caster into the depth map (inside the shadow pass).</summary>
    public int DrawCasters(LitShader shader)
    {
        var calls = 0;
        foreach (var b in _batches.Values)
        {
            if (b.Casters.Count == 0 || b.Merged) continue;
            shader.DrawDepth(b.Mesh, b.Casters);
            calls++;
        }
        var identity = Matrix4x4.Identity;
        if (_drawCasting.VaoId != 0 && _drawCasting.TriangleCount > 0)
        {
            shader.DrawDepth(_drawCasting, new ReadOnlySpan<Matrix4x4>(ref identity));
            calls++;
        }
        foreach (var f in Flashing)
        {
            if (!f.Casts) continue;
            var t = f.Transform;
            shader.DrawDepth(f.Mesh, new ReadOnlySpan<Matrix4x4>(ref t));
            calls++;
        }
        return calls;
    }

    /// <summary>Forgets the batches nothing filled this frame (their mesh or material is gone).</summary>
    public void DropEmpty()
    {
        foreach (var (key, b) in _batches)
        {
            if (b.Transforms.Count == 0 && b.Casters.Count == 0) _emptyBatches.Add(key);
        }
        foreach (var key in _emptyBatches) _batches.Remove(key);
        _emptyBatches.Clear();
    }

    public void Dispose()
    {
        _mergedCasting.Dispose();
        _mergedLit.Dispose();
        _mergedUnlit.Dispose();
    }
}

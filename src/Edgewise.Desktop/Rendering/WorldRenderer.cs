using System.Numerics;
using System.Runtime.InteropServices;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Scene;
using Raylib_cs;
using EngineMaterial = Edgewise.Engine.Rendering.Material;
using EngineRenderer = Edgewise.Engine.Rendering.MeshRenderer;
using SceneLighting = Edgewise.Engine.Rendering.SceneLighting;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Draws what the engine holds through its main camera: the sky gradient, a shadow pass, every mesh
/// renderer batched by mesh and material into instanced draws, then the particle effects.
/// </summary>
internal sealed unsafe partial class WorldRenderer : IDisposable
{
    private static readonly SceneLighting DefaultLighting = new();

    private readonly RenderStats _stats;
    private readonly GpuMeshCache _meshes;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<BatchKey> _emptyBatches = new();
    private readonly List<FlashItem> _flashing = new();
    private readonly List<EngineRenderer> _renderers = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly ShadowMap? _shadow;
    private readonly List<(Vector3 At, float Radius, float Alpha)> _blobs = new();
    private Texture2D _blobTexture;
    private readonly ParticleDrawer _particles;
    private Shader _lit;
    private Shader _depth;
    private Material _litMaterial;
    private Material _depthMaterial;
    private readonly Locations _loc;
    private int _frame;

    public WorldRenderer(RenderStats stats, ShadowMode shadows = ShadowMode.Map)
    {
        _stats = stats;
        _meshes = new GpuMeshCache(stats);
        _lit = LoadShader(ShaderSources.LitVertex, ShaderSources.LitFragment, "lit");
        _depth = LoadShader(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "shadow depth");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _loc = new Locations(_lit);
        if (shadows == ShadowMode.Map) _shadow = ShadowMap.TryCreate(1024);
        Shadows = shadows == ShadowMode.Map && _shadow is null ? ShadowMode.Blob : shadows;
        var blob = Raylib.GenImageGradientRadial(64, 64, 0.4f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        _blobTexture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(_blobTexture, TextureFilter.Bilinear);
        _particles = new ParticleDrawer(stats);
    }

    /// <summary>The shadows actually drawn (a map that the driver could not make falls back to blobs).</summary>
    public ShadowMode Shadows { get; }

    /// <summary>Picks the shadows for <see cref="ShadowMode.Auto"/> from the driver's name.</summary>
    public static ShadowMode Resolve(ShadowMode wanted, string? renderer) =>
        wanted != ShadowMode.Auto ? wanted : GraphicsInfo.IsSoftware(renderer) ? ShadowMode.Blob : ShadowMode.Map;

    private readonly record struct BatchKey(int MeshId, int Part, EngineMaterial Material);

    private sealed class Batch
    {
        public Mesh Mesh;
        public required EngineMaterial Material;
        public readonly List<Matrix4x4> Transforms = new();
        public readonly List<Matrix4x4> Casters = new();
    }

    private readonly record struct FlashItem(Mesh Mesh, EngineMaterial Material, Matrix4x4 Transform, float Flash, bool Casts);

    private sealed class Locations(Shader s)
    {
        public readonly int LightDirection = Raylib.GetShaderLocation(s, "lightDirection");
        public readonly int LightColor = Raylib.GetShaderLocation(s, "lightColor");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "ambientColor");
        public readonly int Rim = Raylib.GetShaderLocation(s, "rimColor");
        public readonly int Edge = Raylib.GetShaderLocation(s, "edgeColor");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(s, "fogRange");
        public readonly int ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        public readonly int Flash = Raylib.GetShaderLocation(s, "flash");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        public readonly int ShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
        public readonly int ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        public readonly int LightVp = Raylib.GetShaderLocation(s, "lightVP");
    }

    /// <summary>Draws the world into the current target (inside BeginDrawing), sized <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void Draw(GameHost host, int width, int height)
    {
        _frame++;
        var camera = host.MainCamera;
        var lighting = FindLighting(host);
        DrawSky(lighting, width, height);
        if (camera is null || width <= 0 || height <= 0)
        {
            _meshes.Sweep(_frame);
            return;
        }

        Gather(host);

        var view = camera.ViewMatrix;
        var proj = Projection.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip);
        var lightVp = Matrix4x4.Identity;
        if (_shadow is not null)
        {
            lightVp = LightViewProjection(camera, lighting, _shadow.Size);
            DrawShadowPass(lightVp);
        }

        Raylib.BeginMode3D(new Camera3D(camera.Transform.Position, camera.Transform.Position + camera.ViewDirection, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetLightUniforms(camera, lighting, lightVp);

        // Opaque batches first, then see-through ones so that they blend over what is behind.
        foreach (var pass in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var b in _batches.Values)
            {
                if (b.Transforms.Count == 0 || (b.Material.Color.A < 0.999f) != pass) continue;
                SetMaterial(b.Material, 0f);
                DrawInstanced(b.Mesh, _litMaterial, b.Transforms);
                _stats.DrawCalls++;
            }
        }
        foreach (var f in _flashing)
        {
            SetMaterial(f.Material, f.Flash);
            var t = f.Transform;
            DrawInstanced(f.Mesh, _litMaterial, new ReadOnlySpan<Matrix4x4>(ref t));
            _stats.DrawCalls++;
        }

        if (Shadows == ShadowMode.Blob) DrawBlobs(lighting);
        _particles.Draw(_effects, camera);
        Raylib.EndMode3D();

        foreach (var (key, b) in _batches)
        {
            if (b.Transforms.Count == 0 && b.Casters.Count == 0) _emptyBatches.Add(key);
        }
        foreach (var key in _emptyBatches) _batches.Remove(key);
        _emptyBatches.Clear();
        _meshes.Sweep(_frame);
    }

    private void Gather(GameHost host)
    {
        foreach (var b in _batches.Values)
        {
            b.Transforms.Clear();
            b.Casters.Clear();
        }
        _flashing.Clear();
        _blobs.Clear();
        _renderers.Clear();
        _effects.Clear();
        host.Scenes.ActiveScene.FindComponents(_renderers);
        host.Scenes.PersistentScene.FindComponents(_renderers);
        host.Scenes.ActiveScene.FindComponents(_effects);
        host.Scenes.PersistentScene.FindComponents(_effects);

        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh || r.Materials.Length == 0) continue;
            var gpu = _meshes.Get(mesh, _frame);
            if (gpu is null) continue;
            _stats.Objects++;
            var world = Matrix4x4.Transpose(r.Transform.LocalToWorld);
            for (var part = 0; part < gpu.Parts.Length; part++)
            {
                var m = gpu.Parts[part];
                if (m.VaoId == 0) continue;
                var mat = r.MaterialFor(part)!;
                if (r.Flash > 0.001f)
                {
                    _flashing.Add(new FlashItem(m, mat, world, Math.Clamp(r.Flash, 0f, 1f), r.CastShadows));
                    continue;
                }
                var key = new BatchKey(mesh.Id, part, mat);
                if (!_batches.TryGetValue(key, out var batch))
                {
                    batch = new Batch { Mesh = m, Material = mat };
                    _batches[key] = batch;
                }
                batch.Mesh = m;
                batch.Transforms.Add(world);
                if (r.CastShadows && !mat.Unlit) batch.Casters.Add(world);
            }
            if (Shadows == ShadowMode.Blob && r.CastShadows && r.Material is { Unlit: false }) AddBlob(r, mesh);
        }
    }

    /// <summary>A blob as wide as the object's footprint, fading as the object rises off the ground (y = 0).</summary>
    private void AddBlob(EngineRenderer r, Engine.Rendering.Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        var m = r.Transform.LocalToWorld;
        var centre = Vector3.Transform((min + max) * 0.5f, m);
        var half = (max - min) * 0.5f;
        var ex = MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z;
        var ez = MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z;
        var ey = MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z;
        var bottom = centre.Y - ey;
        // Floors and walls (wide, flat, at or below the ground) cast no blob of their own.
        if (bottom < -0.05f || ex > 6f || ez > 6f) return;
        var alpha = Math.Clamp(1f - bottom / 3f, 0f, 1f);
        if (alpha <= 0.01f) return;
        _blobs.Add((new Vector3(centre.X, 0.015f, centre.Z), MathF.Max(ex, ez) * 1.25f, alpha));
    }

    private void DrawBlobs(SceneLighting lighting)
    {
        if (_blobs.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_blobTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var strength = Math.Clamp(lighting.ShadowStrength * 1.5f, 0f, 0.9f);
        foreach (var (at, radius, alpha) in _blobs)
        {
            Rlgl.Color4ub(255, 255, 255, (byte)(255 * alpha * strength));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(at.X - radius, at.Y, at.Z - radius);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(at.X - radius, at.Y, at.Z + radius);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(at.X + radius, at.Y, at.Z + radius);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(at.X + radius, at.Y, at.Z - radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _stats.DrawCalls++;
    }

    private void DrawShadowPass(Matrix4x4 lightVp)
    {
        var shadow = _shadow!;
        shadow.Begin();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightVp));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        foreach (var b in _batches.Values)
        {
            if (b.Casters.Count == 0) continue;
            DrawInstanced(b.Mesh, _depthMaterial, b.Casters);
            _stats.ShadowDrawCalls++;
        }
        foreach (var f in _flashing)
        {
            if (!f.Casts) continue;
            var t = f.Transform;
            DrawInstanced(f.Mesh, _depthMaterial, new ReadOnlySpan<Matrix4x4>(ref t));
            _stats.ShadowDrawCalls++;
        }
        shadow.End();
    }

    /// <summary>An orthographic light frustum around where the camera looks at the ground, snapped to texels so shadows do not shimmer.</summary>
    internal static Matrix4x4 LightViewProjection(Camera camera, SceneLighting lighting, int mapSize)
    {
        var dir = Vector3.Normalize(lighting.LightDirection);
        var eye = camera.Transform.Position;
        var look = camera.ViewDirection;
        var centre = look.Y < -0.05f ? eye + look * MathF.Min(-eye.Y / look.Y, 30f) : eye + look * 10f;
        centre.Y = 0f;
        var range = MathF.Max(2f, lighting.ShadowRange);
        var up = MathF.Abs(Vector3.Dot(dir, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(-dir * 50f, Vector3.Zero, up);
        var texel = range * 2f / mapSize;
        var c = Vector3.Transform(centre, lightView);
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        var proj = Matrix4x4.CreateOrthographicOffCenter(c.X - range, c.X + range, c.Y - range, c.Y + range, 1f, 120f);
        return lightView * proj;
    }

    private void SetLightUniforms(Camera camera, SceneLighting l, Matrix4x4 lightVp)
    {
        SetVec3(_loc.LightDirection, Vector3.Normalize(l.LightDirection));
        SetVec3(_loc.LightColor, new Vector3(l.LightColor.R, l.LightColor.G, l.LightColor.B));
        SetVec3(_loc.Ambient, new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B));
        Raylib.SetShaderValue(_lit, _loc.Rim, l.RimColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _loc.Edge, l.EdgeColor.ToVector4(), ShaderUniformDataType.Vec4);
        SetVec3(_loc.FogColor, new Vector3(l.SkyHorizon.R, l.SkyHorizon.G, l.SkyHorizon.B));
        Raylib.SetShaderValue(_lit, _loc.FogRange, new Vector2(l.FogStart, MathF.Max(l.FogStart + 0.01f, l.FogEnd)), ShaderUniformDataType.Vec2);
        SetVec3(_loc.ViewPosition, camera.Transform.Position);
        Raylib.SetShaderValue(_lit, _loc.ShadowStrength, Math.Clamp(l.ShadowStrength, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _loc.ShadowsOn, _shadow is null ? 0f : 1f, ShaderUniformDataType.Float);
        if (_shadow is not null)
        {
            Raylib.SetShaderValueMatrix(_lit, _loc.LightVp, Matrix4x4.Transpose(lightVp));
            Raylib.SetShaderValue(_lit, _loc.ShadowTexel, 1f / _shadow.Size, ShaderUniformDataType.Float);
            // Slot 1 keeps the depth texture bound beside the (white) albedo map of slot 0.
            _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadow.DepthTexture;
            var slot = 1;
            Raylib.SetShaderValue(_lit, _loc.ShadowMap, slot, ShaderUniformDataType.Int);
            _lit.Locs[(int)ShaderLocationIndex.MapMetalness] = _loc.ShadowMap;
        }
    }

    private void SetMaterial(EngineMaterial m, float flash)
    {
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(m.Color);
        Raylib.SetShaderValue(_lit, _loc.Flash, flash, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _loc.Unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);

    private static void DrawInstanced(Mesh mesh, Material material, List<Matrix4x4> transforms) =>
        DrawInstanced(mesh, material, CollectionsMarshal.AsSpan(transforms));

    private static void DrawInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms)
    {
        fixed (Matrix4x4* p = transforms) Raylib.DrawMeshInstanced(mesh, material, p, transforms.Length);
    }

    private static void DrawSky(SceneLighting l, int width, int height)
    {
        Raylib.DrawRectangleGradientV(0, 0, width, height, ColorConvert.ToRaylib(l.SkyTop), ColorConvert.ToRaylib(l.SkyHorizon));
    }

    private SceneLighting FindLighting(GameHost host)
    {
        foreach (var l in host.Scenes.ActiveScene.Registry.Of<SceneLighting>())
        {
            if (l.IsActiveAndEnabled) return l;
        }
        foreach (var l in host.Scenes.PersistentScene.Registry.Of<SceneLighting>())
        {
            if (l.IsActiveAndEnabled) return l;
        }
        return DefaultLighting;
    }

    private static Shader LoadShader(string vs, string fs, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"The {what} shader did not compile on this graphics driver (OpenGL 3.3 is needed).");
        }
        // Instanced drawing feeds the per-object matrix through this attribute.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    public void Dispose()
    {
        DisposeOverlay();
        _meshes.Dispose();
        _shadow?.Dispose();
        _particles.Dispose();
        if (_blobTexture.Id != 0) Raylib.UnloadTexture(_blobTexture);
        _blobTexture = default;
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        _lit = default;
        _depth = default;
        _litMaterial = default;
        _depthMaterial = default;
    }
}

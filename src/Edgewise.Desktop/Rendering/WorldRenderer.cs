using System.Numerics;
using Edgewise.Engine.Scene;
using Raylib_cs;
using SceneLighting = Edgewise.Engine.Rendering.SceneLighting;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Draws what the engine holds through its main camera, in passes: the sky gradient, the frame's queue gathered
/// (<see cref="RenderQueue"/>), the shadow pass (<see cref="ShadowPass"/>) or blobs, the opaque parts, the
/// see-through ones far to near, the flashing ones, then the particle effects, all lit by <see cref="LitShader"/>.
/// </summary>
internal sealed partial class WorldRenderer : IDisposable
{
    private static readonly SceneLighting DefaultLighting = new();

    private readonly RenderStats _stats;
    private readonly GpuMeshCache _meshes;
    private readonly RenderQueue _queue = new();
    private readonly LitShader _shader;
    private readonly ShadowPass? _shadow;
    private readonly BlobShadows? _blobs;
    private readonly ParticleDrawer _particles;
    private int _frame;

    public WorldRenderer(RenderStats stats, ShadowMode shadows = ShadowMode.Map)
    {
        _stats = stats;
        _meshes = new GpuMeshCache(stats);
        _shader = new LitShader();
        if (shadows == ShadowMode.Map) _shadow = ShadowPass.TryCreate(1024);
        Shadows = shadows == ShadowMode.Map && _shadow is null ? ShadowMode.Blob : shadows;
        if (Shadows == ShadowMode.Blob) _blobs = new BlobShadows();
        _particles = new ParticleDrawer(stats);
    }

    /// <summary>The shadows actually drawn (a map that the driver could not make falls back to blobs).</summary>
    public ShadowMode Shadows { get; }

    /// <summary>Picks the shadows for <see cref="ShadowMode.Auto"/> from the driver's name.</summary>
    public static ShadowMode Resolve(ShadowMode wanted, string? renderer) =>
        wanted != ShadowMode.Auto ? wanted : GraphicsInfo.IsSoftware(renderer) ? ShadowMode.Blob : ShadowMode.Map;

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

        _queue.Gather(host, camera.Transform.Position, _meshes, _frame, _stats, _blobs);

        var lightVp = Matrix4x4.Identity;
        if (_shadow is not null)
        {
            (lightVp, var calls) = _shadow.Draw(camera, lighting, _queue, _shader);
            _stats.ShadowDrawCalls += calls;
        }

        var proj = Projection.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(new Camera3D(camera.Transform.Position, camera.Transform.Position + camera.ViewDirection, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        _shader.SetLight(camera, lighting, _shadow?.Map, lightVp);

        // Opaque parts first, then see-through ones so that they blend over what is behind.
        _stats.DrawCalls += _queue.DrawOpaque(_shader);
        _stats.DrawCalls += _queue.DrawSeeThrough(_shader);
        _stats.DrawCalls += _queue.DrawFlashing(_shader);
        if (_blobs is not null) _stats.DrawCalls += _blobs.Draw(lighting);
        _particles.Draw(_queue.Effects, camera);
        Raylib.EndMode3D();

        _queue.DropEmpty();
        _meshes.Sweep(_frame);
    }

    private static void DrawSky(SceneLighting l, int width, int height)
    {
        Raylib.DrawRectangleGradientV(0, 0, width, height, ColorConvert.ToRaylib(l.SkyTop), ColorConvert.ToRaylib(l.SkyHorizon));
    }

    private static SceneLighting FindLighting(GameHost host)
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

    public void Dispose()
    {
        DisposeOverlay();
        _queue.Dispose();
        _meshes.Dispose();
        _shadow?.Dispose();
        _blobs?.Dispose();
        _particles.Dispose();
        _shader.Dispose();
    }
}

using System.Numerics;
using Edgewise.Engine.Scene;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

// Extra cameras: a camera other than the main one draws what it sees into its own viewport, over the
// interface (the offer's turning weapon). It draws into a render texture cleared to transparent, so the
// interface behind it shows through, at twice the size and filtered down, so its edges are smooth.
internal sealed partial class WorldRenderer
{
    private const int OverlaySupersample = 2;
    private const int MaxOverlaySide = 2048;

    private readonly List<Camera> _cameras = new();
    private RenderTexture2D _overlay;

    /// <summary>Draws every active camera but the main one into its viewport. Call after <see cref="Draw"/> in the same frame.</summary>
    public void DrawOverlayCameras(GameHost host, int width, int height)
    {
        // A copy: drawing a camera may enable or disable another, which changes the scene's list.
        _cameras.Clear();
        foreach (var c in host.Scenes.ActiveScene.Registry.Of<Camera>()) _cameras.Add(c);
        var main = host.MainCamera;
        foreach (var camera in _cameras)
        {
            if (!camera.IsActiveAndEnabled || ReferenceEquals(camera, main)) continue;
            DrawOverlay(host, camera, width, height);
        }
    }

    private void DrawOverlay(GameHost host, Camera camera, int width, int height)
    {
        var vp = camera.Viewport;
        var w = vp.Width * width;
        var h = vp.Height * height;
        if (w < 1f || h < 1f) return;
        var tw = Math.Min(MaxOverlaySide, (int)MathF.Ceiling(w * OverlaySupersample));
        var th = Math.Min(MaxOverlaySide, (int)MathF.Ceiling(h * OverlaySupersample));
        if (_overlay.Id == 0 || _overlay.Texture.Width != tw || _overlay.Texture.Height != th)
        {
            DisposeOverlay();
            _overlay = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_overlay.Texture, TextureFilter.Bilinear);
        }

        var lighting = FindLighting(host);
        Raylib.BeginTextureMode(_overlay);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode3D(new Camera3D(camera.Transform.Position, camera.Transform.Position + camera.ViewDirection, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        _shader.SetLight(camera, lighting, null, Matrix4x4.Identity);
        // The shadow map covers the main camera's ground, not this camera's corner of the world.
        _shader.ShadowsOff();
        _stats.DrawCalls += _queue.DrawOpaque(_shader);
        _stats.DrawCalls += _queue.DrawSeeThrough(_shader);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // Render textures are stored bottom row first: a negative source height turns it the right way up.
        var dest = new Rectangle(vp.X * width, height - (vp.Y + vp.Height) * height, w, h);
        Raylib.DrawTexturePro(_overlay.Texture, new Rectangle(0, 0, tw, -th), dest, Vector2.Zero, 0f, Color.White);
    }

    private void DisposeOverlay()
    {
        if (_overlay.Id != 0) Raylib.UnloadRenderTexture(_overlay);
        _overlay = default;
    }
}

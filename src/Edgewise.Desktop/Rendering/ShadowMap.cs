/*
 * Owns a frame buffer with a single depth texture, which the lit shader can sample after the
 * light's view is drawn into it. Creation yields null instead of throwing when the driver refuses,
 * so callers must handle having no map. Casters are drawn between Begin and End.
 */
using Raylib_cs;
using Edgewise.Engine.Logging;

namespace Edgewise.Desktop.Rendering;

/// <summary>A depth-only frame buffer the light's view is drawn into.</summary>
internal sealed class ShadowMap : IDisposable
{
    private RenderTexture2D _target;

    private ShadowMap(RenderTexture2D target, int size)
    {
        _target = target;
        Size = size;
    }

    public int Size { get; }

    public Texture2D DepthTexture => _target.Depth;

    public static ShadowMap? TryCreate(int size)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            Log.Warning("No frame buffer for shadows: drawing without them.");
            return null;
        }
        Rlgl.EnableFramebuffer(fbo);
        // False asks for a texture rather than a render buffer, which shaders could not sample.
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Log.Warning("The shadow frame buffer is incomplete on this driver: drawing without shadows.");
            return null;
        }
        // The colour texture has no id, but its width and height must be set, because
        // BeginTextureMode takes the viewport from them.
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
        return new ShadowMap(target, size);
    }

    /// <summary>
    /// BeginTextureMode loads its own 2D projection, so the light's matrices must be set after this
    /// call.
    /// </summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
    }

    public void End()
    {
        // Flushes pending draws while the map is still bound.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_target.Id == 0) return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }
}

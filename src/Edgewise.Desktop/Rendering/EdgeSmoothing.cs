using System.Numerics;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Anti-aliasing that works on any driver, the software renderer included (where multisampling is not
/// offered): the world is drawn into a window-sized texture, then copied to the window through a fast
/// approximate anti-aliasing pass that blends along the edges it finds. The interface is drawn after it,
/// straight into the window: its text and sprites are smooth already.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private Shader _shader;
    private readonly int _texelLoc;
    private RenderTexture2D _target;
    private bool _drawing;

    private EdgeSmoothing(Shader shader)
    {
        _shader = shader;
        _texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>
    /// The pass with the budget that keeps it (see <see cref="SmoothingBudget"/>), and a line for the log saying
    /// which. A graphics card smooths the window in well under a millisecond and keeps it. A software renderer
    /// (llvmpipe) pays for the window-sized copy and the pass on its CPUs (measured here 9 to 20 ms at 540 x 960
    /// under load), so there it starts on and is watched. Multisampling is no way out: it costs a software renderer
    /// 12 ms of an empty frame.
    /// </summary>
    public static EdgeSmoothing? ForRenderer(string? renderer, out SmoothingBudget budget, out string choice)
    {
        var software = GraphicsInfo.IsSoftware(renderer);
        budget = new SmoothingBudget(watched: software);
        var pass = TryCreate();
        choice = pass is null ? "off (the pass did not compile on this driver: edges stay jagged)"
            : software ? "edge smoothing, turned off if a software renderer's frames pass 16.7 ms (median of 60)" : "edge smoothing";
        return pass;
    }

    /// <summary>The pass, or nothing when the driver cannot compile it (the world is then drawn straight to the window).</summary>
    public static EdgeSmoothing? TryCreate()
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.SmoothFragment);
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader)) return null;
        return new EdgeSmoothing(shader);
    }

    /// <summary>Starts drawing the world into the texture (inside BeginDrawing).</summary>
    public void Begin(int width, int height)
    {
        if (_target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        _drawing = true;
    }

    /// <summary>Ends the world and copies it, smoothed, into the window; returns the draw calls it took.</summary>
    public int End()
    {
        if (!_drawing) return 0;
        _drawing = false;
        Raylib.EndTextureMode();
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        Raylib.SetShaderValue(_shader, _texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // A render texture is stored bottom-up: read it with a negative height to draw it upright.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        return 1;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}

using Edgewise.Desktop.Ads;
using Edgewise.Desktop.Rendering;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Raylib_cs;

namespace Edgewise.Desktop.App;

/// <summary>
/// Draws one frame, back to front: the world (through the edge-smoothing pass when there is one), the interface,
/// the extra cameras' viewports, a sponsor break, the pause menu and the timings overlay. Leaves the frame open
/// (between BeginDrawing and EndDrawing) so that a screenshot can read it back before it is shown.
/// </summary>
internal sealed class FrameDrawing(GameHost host, RenderStats stats, WorldRenderer world, UiRenderer ui, EdgeSmoothing? smoothing, FontSet fonts)
{
    public SponsorBreakView? Sponsor { get; init; }

    public PauseOverlay? Pause { get; init; }

    /// <summary>When it says so, the world is drawn straight to the window, without the smoothing pass.</summary>
    public SmoothingBudget? Budget { get; init; }

    /// <summary>A bad content edit's message (live content), drawn over the game until mended.</summary>
    public Func<string?>? ContentError { get; init; }

    public RenderStats Stats => stats;

    public void Begin(CanvasFrame frame, FrameTimings? timings)
    {
        var width = host.Screen.Width;
        var height = host.Screen.Height;
        stats.BeginFrame();
        Sponsor?.RenderSpot(frame);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var pass = Budget?.Enabled == false ? null : smoothing;
        pass?.Begin(width, height);
        world.Draw(host, width, height);
        stats.DrawCalls += pass?.End() ?? 0;
        ui.Draw(host);
        if (ContentError?.Invoke() is { } contentError) Content.ContentErrorBanner.Draw(fonts, contentError);
        world.DrawOverlayCameras(host, width, height);
        Sponsor?.Draw(frame, fonts, host.Services.TryGet<Engine.Outside.ILocalization>(), Raylib.GetMousePosition());
        Pause?.Draw(frame, fonts, Raylib.GetMousePosition(), Raylib.GetFrameTime());
        if (timings is not null) TimingsOverlay.Draw(fonts, timings, stats);
    }

    /// <summary>Shows the frame; the interface's batch count is known only once it has been drawn.</summary>
    public void End()
    {
        Raylib.EndDrawing();
        stats.UiBatches = ui.Batches;
    }
}

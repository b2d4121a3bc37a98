using Edgewise.Engine.Platform;
using Raylib_cs;

namespace Edgewise.Desktop.App;

/// <summary>Keeps the window's frame cap at the rate the game asks for (a measuring run stays uncapped).</summary>
internal sealed class FrameRateCap
{
    private readonly bool _uncapped;
    private int _applied;

    public FrameRateCap(bool uncapped)
    {
        _uncapped = uncapped;
        _applied = uncapped ? 0 : 60;
        Raylib.SetTargetFPS(_applied);
    }

    public void Apply(IAppServices services)
    {
        if (_uncapped || services.TargetFrameRate == _applied) return;
        _applied = services.TargetFrameRate;
        Raylib.SetTargetFPS(Math.Max(0, _applied));
    }
}

using Edgewise.Desktop.App;
using Xunit.Sdk;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>
/// A test that needs a real window: skipped, with the reason, where no display answers (CI runs these under
/// xvfb-run). <see cref="NeedsXdotool"/> also asks for xdotool, which drives the real mouse and keyboard.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
[TraitDiscoverer(WindowTrait.Discoverer, WindowTrait.Assembly)]
public sealed class WindowFactAttribute : FactAttribute, ITraitAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.HasDisplay(out var why)) Skip = $"Needs a display ({why}); run under xvfb-run -a.";
    }

    public bool NeedsXdotool
    {
        get => false;
        init
        {
            if (value && Skip is null && !GameProcess.ProgramExists("xdotool")) Skip = "Needs xdotool to drive the real mouse (apt-get install xdotool).";
        }
    }
}

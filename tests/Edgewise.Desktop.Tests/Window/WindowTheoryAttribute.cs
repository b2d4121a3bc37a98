using Edgewise.Desktop.App;
using Xunit.Sdk;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>A table of window cases, skipped like <see cref="WindowFactAttribute"/> where no display answers.</summary>
[AttributeUsage(AttributeTargets.Method)]
[TraitDiscoverer(WindowTrait.Discoverer, WindowTrait.Assembly)]
public sealed class WindowTheoryAttribute : TheoryAttribute, ITraitAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayProbe.HasDisplay(out var why)) Skip = $"Needs a display ({why}); run under xvfb-run -a.";
    }
}

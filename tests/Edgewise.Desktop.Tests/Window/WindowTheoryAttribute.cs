using Edgewise.Desktop.App;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>A table of window cases, skipped like <see cref="WindowFactAttribute"/> where no display answers.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayProbe.HasDisplay(out var why)) Skip = $"Needs a display ({why}); run under xvfb-run -a.";
    }
}

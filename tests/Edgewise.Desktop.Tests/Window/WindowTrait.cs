using Xunit.Abstractions;
using Xunit.Sdk;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>
/// Gives every <see cref="WindowFactAttribute"/> and <see cref="WindowTheoryAttribute"/> test the trait
/// Category=Window, so the fast set (<c>--filter "Category!=Soak&amp;Category!=Window"</c>) leaves out a new
/// window test without anyone remembering to tag it.
/// </summary>
public sealed class WindowTrait : ITraitDiscoverer
{
    public const string Discoverer = "Edgewise.Desktop.Tests.Window.WindowTrait";
    public const string Assembly = "Edgewise.Desktop.Tests";

    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute)
    {
        yield return new KeyValuePair<string, string>("Category", "Window");
    }
}

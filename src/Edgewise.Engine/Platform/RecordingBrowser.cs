namespace Edgewise.Engine.Platform;

/// <summary>A browser that opens nothing and remembers the accepted addresses (headless runs and tests).</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<Uri> Opened { get; } = new();

    public bool Open(string address)
    {
        if (!BrowserAddress.TryParse(address, out var uri, out _)) return false;
        Opened.Add(uri);
        return true;
    }
}

namespace Edgewise.Engine.Content;

/// <summary>
/// The bounds every game data file is held to, whatever it describes: a file larger, deeper or wordier than any real
/// one is refused at start-up with the file and the field, instead of stalling or exhausting the game later.
/// </summary>
public static class ContentLimits
{
    /// <summary>The largest data file read, in bytes; the biggest shipped file is a few kilobytes.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>How deeply objects and lists may nest in a data file.</summary>
    public const int MaxDepth = 16;

    /// <summary>The longest text field (a name, an id, a colour).</summary>
    public const int MaxTextLength = 64;

    /// <summary>The most entries of any list or object whose own reader sets no smaller limit.</summary>
    public const int MaxListLength = 64;
}

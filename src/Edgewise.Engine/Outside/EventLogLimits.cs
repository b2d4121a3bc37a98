namespace Edgewise.Engine.Outside;

/// <summary>The bounds of the event log, shared by its forms.</summary>
public static class EventLogLimits
{
    /// <summary>Events kept; at a few a level this is months of play, and the file stays well under a megabyte.</summary>
    public const int DefaultCapacity = 5000;

    /// <summary>Longest name or detail kept; a longer one is cut, so one bad caller cannot swell the file.</summary>
    public const int MaxTextLength = 200;

    public static string Clip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return text.Length <= MaxTextLength ? text : text[..MaxTextLength];
    }
}

namespace Edgewise.Engine.Content;

/// <summary>A game data file that is missing or wrong; the message names the file and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }

    public ContentException(string message, Exception inner) : base(message, inner) { }

    public ContentException() { }
}

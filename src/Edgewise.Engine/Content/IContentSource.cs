namespace Edgewise.Engine.Content;

/// <summary>Read-only game data (levels, themes, settings) by relative path, so tests can hand in their own files.</summary>
public interface IContentSource
{
    /// <summary>Relative paths of the files directly inside <paramref name="folder"/> with the given extension, sorted.</summary>
    IReadOnlyList<string> List(string folder, string extension);

    /// <summary>The text of a file; throws <see cref="ContentException"/> when it is missing or unreadable.</summary>
    string ReadText(string path);
}

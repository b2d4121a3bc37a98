namespace Edgewise.Desktop.App;

/// <summary>Where screenshots go until the shared data-path rules are wired in: under --data-dir, else the pictures folder.</summary>
internal static class DataFolders
{
    public static string Screenshots(string? dataDirectory)
    {
        if (dataDirectory is not null) return Path.Combine(Path.GetFullPath(dataDirectory), "screenshots");
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures)) pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, "edgewise");
    }
}

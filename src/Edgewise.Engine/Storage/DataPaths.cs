namespace Edgewise.Engine.Storage;

/// <summary>
/// Where the game keeps its files: saves in the user's data folder, logs and the event log in the state folder,
/// screenshots in the pictures folder (the XDG base-directory layout). A data-folder override moves all of them
/// under one folder, which is what tests and portable installs use.
/// </summary>
public sealed class DataPaths
{
    public const string AppFolder = "edgewise";

    public DataPaths(string saveDirectory, string stateDirectory, string screenshotDirectory)
    {
        SaveDirectory = saveDirectory;
        StateDirectory = stateDirectory;
        ScreenshotDirectory = screenshotDirectory;
    }

    /// <summary>The folder of the save store.</summary>
    public string SaveDirectory { get; }

    /// <summary>The folder of the log and the event log.</summary>
    public string StateDirectory { get; }

    public string ScreenshotDirectory { get; }

    public string LogFile => Path.Combine(StateDirectory, "edgewise.log");

    public string EventLogFile => Path.Combine(StateDirectory, "events.log");

    /// <summary>Everything under <paramref name="dataDirectory"/>: saves/, logs/ and screenshots/.</summary>
    public static DataPaths UnderDataDirectory(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var root = Path.GetFullPath(dataDirectory);
        return new DataPaths(Path.Combine(root, "saves"), Path.Combine(root, "logs"), Path.Combine(root, "screenshots"));
    }

    /// <summary>The user's folders from the environment, or all under <paramref name="dataDirectory"/> when one is given.</summary>
    public static DataPaths FromEnvironment(string? dataDirectory = null) =>
        Resolve(dataDirectory, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static DataPaths Resolve(string? dataDirectory, Func<string, string?> environment, string? userProfile)
    {
        if (!string.IsNullOrEmpty(dataDirectory)) return UnderDataDirectory(dataDirectory);
        var home = Absolute(environment("HOME")) ?? Absolute(userProfile) ?? Path.GetFullPath(".");
        var data = Absolute(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        var state = Absolute(environment("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state");
        var pictures = Absolute(environment("XDG_PICTURES_DIR")) ?? Path.Combine(home, "Pictures");
        return new DataPaths(Path.Combine(data, AppFolder), Path.Combine(state, AppFolder), Path.Combine(pictures, AppFolder));
    }

    // The base-directory rules say a relative path in these variables is invalid and must be ignored.
    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}

using Edgewise.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Edgewise.Engine.Storage;

/// <summary>
/// Opens the game's save store in a folder and decides what the game runs on when the file is not usable. The game
/// always gets a working store; a bad file is never silently thrown away.
/// </summary>
public static class SaveStoreFactory
{
    public const string FileName = "edgewise.db";

    // Files kept next to a store (SQLite's own and the save journal); they belong to it and move with it.
    private static readonly string[] _companionSuffixes = ["-wal", "-shm", "-journal", SaveJournal.Suffix];

#pragma warning disable RS0030 // the save store is the one place where the engine touches the file system for saves

    /// <summary>
    /// The store in <paramref name="directory"/>:
    /// <list type="bullet">
    /// <item>a usable file: that file;</item>
    /// <item>a file that is not a store (garbage, truncated, damaged): it is renamed to <c>edgewise.db.corrupt-N</c>,
    /// a fresh file takes its place, and an error is logged;</item>
    /// <item>a file held locked by another program: left alone; this session runs in memory, with an error;</item>
    /// <item>a folder that cannot be written: this session runs in memory on a copy of whatever the file held,
    /// with a warning.</item>
    /// </list>
    /// </summary>
    public static ISaveStore Open(string directory) => Open(directory, CanWriteIn);

    internal static ISaveStore Open(string directory, Func<string, bool> canWriteIn)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The save folder {directory} cannot be created ({e.Message}); this session keeps its saves in memory.");
            return new MemorySaveStore();
        }

        if (!canWriteIn(directory)) return MemoryCopyOf(path, $"the save folder {directory} cannot be written");

        // SQLite deletes the companion files of a file it rejects when it closes it, so a file that is plainly not a
        // store goes aside, companions and all, before SQLite ever sees it.
        if (SpecialFile.IsNotAFile(path)) return ReplaceUnreadable(path, new SqliteException("the path holds a named pipe, socket or device, not a file", 26));
        if (!HasStoreHeader(path)) return ReplaceUnreadable(path, new SqliteException("the file is not a database", 26));

        try
        {
            return SqliteSaveStore.OpenFile(path);
        }
        catch (SqliteException e) when (IsLocked(e))
        {
            Log.Error($"The save store {path} is locked by another program ({e.Message}); " +
                      "it is left untouched and this session keeps its saves in memory.");
            return new MemorySaveStore();
        }
        catch (SqliteException e) when (IsUnwritable(e))
        {
            return MemoryCopyOf(path, $"the save store {path} cannot be written ({e.Message})");
        }
        catch (SqliteException e)
        {
            return ReplaceUnreadable(path, e);
        }
    }

    private static ISaveStore ReplaceUnreadable(string path, SqliteException cause)
    {
        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save store {path} cannot be opened ({cause.Message}) and cannot be moved aside ({e.Message}); " +
                      "it is left untouched and this session keeps its saves in memory.");
            return new MemorySaveStore();
        }
        Log.Error($"The save store {path} cannot be opened ({cause.Message}); it was moved to {aside} and a fresh store was started.");
        try
        {
            return SqliteSaveStore.OpenFile(path);
        }
        catch (SqliteException e)
        {
            Log.Warning($"A fresh save store cannot be started at {path} ({e.Message}); this session keeps its saves in memory.");
            return new MemorySaveStore();
        }
    }

    /// <summary>Renames the store and its companion files to the first free <c>.corrupt-N</c> name.</summary>
    internal static string MoveAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{path}.corrupt-{n}";
            if (Path.Exists(aside) || _companionSuffixes.Any(s => Path.Exists(aside + s))) continue;
            File.Move(path, aside);
            // A write-ahead log left behind would be replayed into the fresh store, so it goes with the old one.
            foreach (var suffix in _companionSuffixes)
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            }
            return aside;
        }
    }

    private static MemorySaveStore MemoryCopyOf(string path, string reason)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"{Capitalised(reason)}; this session keeps its saves in memory.");
            return new MemorySaveStore();
        }
        try
        {
            var copy = SqliteSaveStore.ReadSnapshot(path);
            Log.Warning($"{Capitalised(reason)}; this session keeps its saves in memory, starting from the {copy.Count} values in {path}.");
            return copy;
        }
        catch (SqliteException e)
        {
            Log.Warning($"{Capitalised(reason)} and {path} cannot be read ({e.Message}); this session keeps its saves in memory.");
            return new MemorySaveStore();
        }
    }

    private static bool HasStoreHeader(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // An empty file is a valid, empty database.
            if (stream.Length == 0) return true;
            Span<byte> header = stackalloc byte[16];
            return stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length &&
                   header.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (FileNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable for another reason: let SQLite's own error decide what it is.
            return true;
        }
    }

    private static bool CanWriteIn(string directory)
    {
        // Permissions alone do not tell (read-only mounts, ACLs); creating a file does.
        var probe = Path.Combine(directory, $".write-probe-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
#pragma warning restore RS0030

    private static bool IsLocked(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 5 or 6; // BUSY, LOCKED

    private static bool IsUnwritable(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is 3 or 8 or 10 or 13 or 14; // PERM, READONLY, IOERR, FULL, CANTOPEN

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}

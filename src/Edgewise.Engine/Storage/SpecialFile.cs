using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Edgewise.Engine.Storage;

/// <summary>
/// Tells a named pipe, socket or device from a file without waiting on it: opening a pipe for reading waits for a
/// writer, for ever if none comes, and .NET has no way to ask for the kind of a path short of opening it.
/// </summary>
internal static class SpecialFile
{
    /// <summary>True when something that is not a plain file (nor a folder) sits at <paramref name="path"/>.</summary>
#pragma warning disable RS0030 // the save store is the one place where the engine touches the file system for saves
    public static bool IsNotAFile(string path)
    {
        int flags;
        if (OperatingSystem.IsLinux()) flags = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) flags = 0x4 | 0x1000000;
        else return false;
        var fd = Open(path, flags);
        if (fd < 0) return false; // missing, a folder, or unreadable: the caller's own checks say which
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return !stream.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

#pragma warning restore RS0030

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}

using System.Diagnostics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Opens http and https addresses in the user's browser by starting the desktop's opener directly, with
/// the address as one argument: no shell sees it, and the game does not wait for the browser.
/// </summary>
internal sealed class SystemBrowser : IBrowser
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public SystemBrowser(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartProcess;

    public bool Open(string address)
    {
        if (!BrowserAddress.TryParse(address, out var uri, out var reason))
        {
            Log.Warning($"Not opening '{address}': {reason}.");
            return false;
        }
        var info = OpenerFor(uri);
        try
        {
            return _start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"No browser could be started for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    internal static ProcessStartInfo OpenerFor(Uri uri)
    {
        var (program, leading) =
            OperatingSystem.IsWindows() ? ("rundll32", new[] { "url.dll,FileProtocolHandler" })
            : OperatingSystem.IsMacOS() ? ("open", Array.Empty<string>())
            : ("xdg-open", Array.Empty<string>());
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in leading) info.ArgumentList.Add(a);
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        var p = Process.Start(info);
        if (p is null) return false;
        // Drain the opener's chatter so that a full pipe never blocks it; nobody waits for it to end.
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.EnableRaisingEvents = true;
        p.Exited += static (s, _) => ((Process)s!).Dispose();
        return true;
    }
}

/*
 * Runs the desktop program with the show scenes passed in as extras.
 */
using Edgewise.Desktop.App;

namespace Edgewise.ShowHost;

internal static class Program
{
    private static int Main(string[] args) => Desktop.Program.Start(args, ShowScenes.Extras);
}

namespace Edgewise.Game.Shared;

/// <summary>
/// Whether the debug keys act. A phone has no keyboard, but every desktop player does, and these keys hand
/// out free revives, progress and immunity, so they work only when the game is started with --debug.
/// </summary>
public static class DebugMode
{
    public static bool Enabled { get; set; }
}

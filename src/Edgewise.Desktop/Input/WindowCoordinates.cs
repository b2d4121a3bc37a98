using System.Numerics;

namespace Edgewise.Desktop.Input;

/// <summary>
/// The window reports positions from its top left with y growing downwards; the game works from the
/// bottom left with y growing upwards. Every conversion between the two goes through here.
/// </summary>
internal static class WindowCoordinates
{
    public static Vector2 ToGame(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);

    public static Vector2 ToWindow(Vector2 game, int windowHeight) => new(game.X, windowHeight - game.Y);
}

namespace Edgewise.Engine.Platform;

/// <summary>App-wide settings a game asks of the platform: the frame rate it aims for and whether the screen may sleep.</summary>
public interface IAppServices
{
    /// <summary>Frames per second the front end aims for; 0 or less means as fast as the display allows.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>False keeps the screen awake while the game runs.</summary>
    bool ScreenMaySleep { get; set; }
}

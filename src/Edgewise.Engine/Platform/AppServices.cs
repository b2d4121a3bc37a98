namespace Edgewise.Engine.Platform;

/// <summary>The plain holder of the app settings; the desktop front end reads it every frame and applies changes.</summary>
public sealed class AppServices : IAppServices
{
    public int TargetFrameRate { get; set; } = 60;

    public bool ScreenMaySleep { get; set; } = true;
}

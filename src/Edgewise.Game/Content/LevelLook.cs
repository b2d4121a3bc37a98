using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Level;

namespace Edgewise.Game.Content;

/// <summary>Dresses the scene's sky and ambient light in the level's theme when the level is made.</summary>
public sealed class LevelLook : Component
{
    public ThemeData? theme;

    protected override void OnCreate()
    {
        if (theme is null || Host.Scenes.FindObjectOfType<SceneLighting>() is not { } lighting) return;
        lighting.SkyTop = theme.SkyTop;
        lighting.SkyHorizon = theme.SkyHorizon;
        lighting.Ambient = theme.Ambient;
    }
}

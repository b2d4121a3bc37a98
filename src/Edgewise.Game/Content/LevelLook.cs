using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Level;

namespace Edgewise.Game.Content;

/// <summary>Dresses the scene's sky and ambient light in the level's theme when the level is made.</summary>
public sealed class LevelLook : Component
{
    public ThemeData? theme;

    /// <summary>How bright the theme's ambient tint is, so that lit faces stay near their own colour.</summary>
    public const float AmbientStrength = 0.55f;

    /// <summary>The ambient light of a theme: its tint at <see cref="AmbientStrength"/>.</summary>
    public static Color AmbientOf(ThemeData theme) =>
        new(theme.Ambient.R * AmbientStrength, theme.Ambient.G * AmbientStrength, theme.Ambient.B * AmbientStrength);

    protected override void OnCreate()
    {
        if (theme is null || Host.Scenes.FindObjectOfType<SceneLighting>() is not { } lighting) return;
        lighting.SkyTop = theme.SkyTop;
        lighting.SkyHorizon = theme.SkyHorizon;
        // The theme's ambient is a tint, not a brightness: at full strength it burned the ground and the white
        // hero to the same flat white.
        lighting.Ambient = AmbientOf(theme);
    }
}

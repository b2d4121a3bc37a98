using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Content;

namespace Edgewise.Game.Ui;

/// <summary>
/// Tints the draw pad and its frame from the level's ground, so the pad reads on snow as well as on charcoal:
/// a darker shade of a light ground inside a dark frame, a lighter shade of a dark ground inside a white one.
/// </summary>
public sealed class DrawPadLook : Component
{
    public Image face = null!;
    public Image frame = null!;

    /// <summary>Grounds brighter than this (relative luminance) get a dark pad.</summary>
    public const float LightGround = 0.2f;

    protected override void OnStart()
    {
        if (Host.Scenes.FindObjectOfType<LevelLook>()?.theme is not { } theme) return;
        var (tint, border) = For(theme.Ground);
        face.Color = tint;
        frame.Color = border;
    }

    /// <summary>The pad's tint and frame colour over a ground of colour <paramref name="ground"/>.</summary>
    public static (Color Tint, Color Frame) For(Color ground)
    {
        if (Luminance(ground) > LightGround)
        {
            return (new Color(ground.R * 0.45f, ground.G * 0.45f, ground.B * 0.5f, 0.34f),
                new Color(ground.R * 0.22f, ground.G * 0.22f, ground.B * 0.28f, 0.8f));
        }
        return (new Color(Lift(ground.R), Lift(ground.G), Lift(ground.B), 0.3f), new Color(1f, 1f, 1f, 0.8f));
    }

    private static float Lift(float c) => c + (1f - c) * 0.4f;

    /// <summary>WCAG relative luminance of an sRGB colour.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}

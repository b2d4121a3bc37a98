using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Content;

/// <summary>The house icon style for the game's own painted icons: a dark outline, then the shape lit from the top.</summary>
internal static class IconPaint
{
    /// <summary>Outline width in the painter's unit frame.</summary>
    public const float Outline = 0.08f;

    public static void Bold(SpritePainter p, Func<Vector2, float> shape, Color color)
    {
        p.FillUnit(q => shape(q) - Outline, SpriteFactory.OutlineColor);
        p.FillUnit(shape, q => Color.Lerp(color, Color.White, Math.Clamp(q.Y * 0.25f, 0f, 0.25f)));
    }
}

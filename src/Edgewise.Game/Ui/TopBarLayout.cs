using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Ui;

/// <summary>
/// Keeps the top of the level display tidy whatever it shows: the coin pill sits in its own row at the top
/// right and grows to the left with its number, the chapter title has the row below it to itself, and a
/// text too long for its room is drawn smaller rather than spilling out.
/// </summary>
public sealed class TopBarLayout : Component, IFrameUpdate
{
    public Text title = null!;
    public Text coins = null!;
    /// <summary>The coin pill, pivoted on its right edge.</summary>
    public RectTransform counter = null!;
    public float titleSize = 84f;
    public float coinSize = 64f;

    /// <summary>Room for the chapter title: the middle of its row, clear of the shop button at its right end.</summary>
    public const float TitleWidth = 530f;

    /// <summary>The widest the coin pill may grow: well over half the canvas, short of the left margin.</summary>
    public const float MaxCounterWidth = 640f;

    /// <summary>The pill's room left of the number, for the coin icon.</summary>
    public const float IconRoom = 104f;

    /// <summary>The pill's room right of the number.</summary>
    public const float EndRoom = 34f;

    public const float MinCounterWidth = 240f;

    public void Update() => Layout();

    /// <summary>Sizes the texts to their room and the pill to its number.</summary>
    public void Layout()
    {
        Fit(title, titleSize, TitleWidth - 2f * title.OutlineWidth);
        var room = MaxCounterWidth - IconRoom - EndRoom;
        var width = Fit(coins, coinSize, room);
        var pill = Math.Max(MinCounterWidth, IconRoom + width + EndRoom);
        counter.SizeDelta = new Vector2(pill, counter.SizeDelta.Y);
        var rect = coins.Rect;
        rect.SizeDelta = new Vector2(width + 2f * coins.OutlineWidth + 4f, rect.SizeDelta.Y);
        rect.AnchoredPosition = new Vector2(IconRoom + (pill - IconRoom - EndRoom) / 2f, rect.AnchoredPosition.Y);
    }

    /// <summary>Sets the text to its own size, or smaller so that it fits <paramref name="room"/>; returns its width.</summary>
    public static float Fit(Text text, float size, float room)
    {
        if (text.FontSize != size) text.FontSize = size;
        var width = text.PreferredWidth;
        if (width <= room || width <= 0f) return width;
        text.FontSize = size * room / width;
        return text.PreferredWidth;
    }
}

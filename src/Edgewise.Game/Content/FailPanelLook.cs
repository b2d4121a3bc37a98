using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Content;

/// <summary>
/// The fail panel's dressing: a dark card that holds everything, a grey heart on its top edge, and the
/// title on a red ribbon that slides in as one piece.
/// </summary>
public static class FailPanelLook
{
    public static readonly Color Card = new(0.11f, 0.13f, 0.2f, 0.94f);
    public static readonly Color Ribbon = Color.FromHex("#ff5a5f");
    public static readonly Color LostHeart = Color.FromHex("#8e97a4");

    /// <summary>The card and its heart, behind everything else on the panel (build it first).</summary>
    public static RectTransform AddCard(GameHost host, RectTransform panel)
    {
        var card = UiKit.Rect(host, "Card", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(940f, 1300f));
        UiKit.Image(card, SpriteLibrary.ButtonFace(), Card, sliced: true);
        var heart = UiKit.Rect(host, "ImgHeart", card, new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(200f, 200f));
        UiKit.Image(heart, SpriteLibrary.Icon(IconKind.Heart, 192), LostHeart);
        return card;
    }

    /// <summary>The title on its ribbon; the ribbon is the element that slides.</summary>
    public static RectTransform Title(GameHost host, RectTransform panel, string text, Vector2 position)
    {
        var ribbon = UiKit.Rect(host, "TxtFailTitle", panel, new Vector2(0.5f, 0.5f), position, new Vector2(820f, 190f));
        UiKit.Image(ribbon, SpriteLibrary.ButtonFace(), Ribbon, sliced: true);
        UiKit.Text(host, "Label", ribbon, text, 118f, new Vector2(0f, 8f), new Vector2(800f, 170f));
        return ribbon;
    }
}

using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Content;

/// <summary>Small helpers that build the game's interface pieces in its house style.</summary>
public static class UiKit
{
    public static readonly Color Go = Color.FromHex("#35c759");
    public static readonly Color Video = Color.FromHex("#ff9f1c");
    public static readonly Color Decline = Color.FromHex("#8e97a4");
    public static readonly Color Ink = Color.FromHex("#1d2230");

    public static RectTransform Rect(GameHost host, string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = RectTransform.Create(host, name, parent);
        r.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);
        return r;
    }

    public static RectTransform Stretched(GameHost host, string name, RectTransform parent)
    {
        var r = RectTransform.Create(host, name, parent);
        r.Stretch();
        return r;
    }

    /// <summary>How far a dim reaches past each side of the portrait frame, in canvas units.</summary>
    public const float DimReach = 100_000f;

    /// <summary>
    /// A dim over everything behind a panel. It reaches far past the portrait frame, so a wide window is
    /// dimmed edge to edge, as the pause dims it, rather than only down the middle column.
    /// </summary>
    public static Image WindowDim(GameHost host, RectTransform panel, Color color, bool raycast)
    {
        var dim = Stretched(host, "Dim", panel);
        dim.SizeDelta = new Vector2(DimReach, DimReach) * 2f;
        return Image(dim, null, color, raycast: raycast);
    }

    public static Image Image(RectTransform rect, Sprite? sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Text(GameHost host, string name, RectTransform parent, string content, float size, Vector2 position, Vector2 box, Color? color = null)
    {
        var rect = Rect(host, name, parent, new Vector2(0.5f, 0.5f), position, box);
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color ?? Engine.Rendering.Color.White;
        text.Bold = true;
        text.Outline = true;
        text.OutlineColor = Ink;
        text.OutlineWidth = size / 14f;
        text.Shadow = true;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded, shadowed button with a bold label; it starts at the given scale (0 to grow in later).</summary>
    public static Button Button(GameHost host, string name, RectTransform parent, string label, Color color, Vector2 position, Vector2 size, float scale, Action onClick)
    {
        var rect = Rect(host, name, parent, new Vector2(0.5f, 0.5f), position, size);
        var face = Image(rect, SpriteLibrary.ButtonFace(), color, sliced: true, raycast: true);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        Text(host, "Label", rect, label, size.Y * 0.42f, new Vector2(0f, 6f), size);
        rect.LocalScale = new Vector3(scale);
        return button;
    }

    /// <summary>A row of round stage markers, each with a hidden "reached" mark as its first child.</summary>
    public static RectTransform StageMarkers(GameHost host, string name, RectTransform parent, Vector2 position, int count)
    {
        var row = Rect(host, name, parent, new Vector2(0.5f, 1f), position, new Vector2(count * 90f, 80f));
        row.GameObject.AddComponent<Ui.CentredRow>().spacing = 90f;
        for (var i = 0; i < count; i++)
        {
            var slot = Rect(host, "Stage" + i, row, new Vector2(0.5f, 0.5f), new Vector2((i - (count - 1) / 2f) * 90f, 0f), new Vector2(58f, 58f));
            Image(slot, SpriteLibrary.Circle(), new Color(1f, 1f, 1f, 0.45f));
            var reached = Rect(host, "Reached", slot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58f, 58f));
            Image(reached, SpriteLibrary.Circle(), Color.FromHex("#ffc93c"));
            var check = Rect(host, "Check", reached, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
            Image(check, SpriteLibrary.Icon(Engine.Ui.IconKind.Check), Engine.Rendering.Color.White);
            reached.GameObject.SetActive(false);
            slot.GameObject.SetActive(false);
        }
        return row;
    }
}

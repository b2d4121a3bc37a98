/*
 * Builds the revive button on the fail panel from UiKit's video-style button, then rearranges its
 * label to fit a hint line and a play mark. A click calls the canvas's WatchVideoFuhuo.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Outside;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Content;

/// <summary>The fail panel's revive button: orange like every rewarded video, with a play mark, grown in from nothing.</summary>
public static class ReviveButtonBuilder
{
    public static RectTransform Build(GameHost host, RectTransform panel, UICanvas ui)
    {
        var size = new Vector2(640f, 210f);
        var button = UiKit.Button(host, "BtnFuhuo", panel, Loc.Text("fail.revive"), UiKit.Video, new Vector2(0f, -170f), size, 0f, ui.WatchVideoFuhuo);
        var rect = RectTransform.Of(button.GameObject);
        // Relies on UiKit.Button making a child named "Label" that carries a Text; without it this
        // line throws.
        var label = rect.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        label.Rect.AnchoredPosition = new Vector2(50f, 30f);
        label.FontSize = 84f;
        UiKit.Text(host, "TxtHint", rect, Loc.Text("fail.reviveHint"), 40f, new Vector2(50f, -46f), new Vector2(460f, 56f), Color.FromHex("#fff4d6"));
        // Placed from the button's centre: 225 left of it, 95 inside the edge at -320, while both
        // texts shift 50 right to make room.
        var play = UiKit.Rect(host, "ImgPlay", rect, new Vector2(0.5f, 0.5f), new Vector2(-225f, 8f), new Vector2(110f, 110f));
        UiKit.Image(play, SpriteLibrary.Icon(IconKind.Play), Color.White);
        return rect;
    }
}

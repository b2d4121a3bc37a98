/*
 * Creates the fight scene's whole interface as one object tree under a single canvas root and
 * hands back the pieces the caller needs. Build makes the root and its UICanvas component first,
 * since every later step parents to that root or stores a reference in that component. It then
 * adds the ability panel, level display and draw pad, and calls one helper each for the success
 * and fail panels. The ability, success and fail panels and the draw trail all end up inactive, so
 * other code has to activate them.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Outside;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Content;

/// <summary>
/// Builds the game scene's interface: the level display at the top, the draw pad at the bottom, and the
/// success and fail panels, all on a 1080 x 1920 canvas, and wires them into a <see cref="UICanvas"/>.
/// </summary>
public static class GameUiBuilder
{
    /// <summary>Enough stage markers for the longest level.</summary>
    public const int MarkerCount = Level.LevelFile.MaxStages;

    /// <summary>
    /// Carries what the caller wires up itself: the canvas component, the pad's rectangle, and the
    /// trail object, which is still inactive when it is returned.
    /// </summary>
    public sealed record Result(UICanvas Canvas, RectTransform DrawPad, GameObject DrawTrail);

    public static Result Build(GameHost host)
    {
        var root = RectTransform.Create(host, "UICanvas", null);
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.Layer = Layers.Ui;
        var ui = root.GameObject.AddComponent<UICanvas>();
        GameObject.Create(host, "EventSystem").AddComponent<UiEventSystem>();

        // The ability panel lies under the level display, so the chapter, the coins and the chosen bonus's
        // badge stay bright over its dim.
        var ability = UiKit.Stretched(host, "AbilityPanel", root);
        ability.GameObject.SetActive(false);
        ui.abilityPanel = ability.GameObject;

        // Level display.
        var info = UiKit.Stretched(host, "LevelInfoRoot", root);
        // The level display gets its own stretched root, so the title, stage markers and coin pill
        // can be moved or hidden together through this one reference.
        ui.levelInfoRoot = info;
        // Two rows: the coin pill at the top right, growing leftwards with its number; the chapter title
        // centred in the row below, clear of the pill however long either gets.
        var title = UiKit.Rect(host, "TitleRow", info, new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(TopBarLayout.TitleWidth, 110f));
        // The chapter number 1 only gives the label some text at build time; the field is kept so
        // that it can be rewritten for the level being played.
        ui.txtLevel = UiKit.Text(host, "TxtLevel", title, Loc.Format("hud.chapter", 1), 84f, Vector2.Zero, new Vector2(TopBarLayout.TitleWidth, 110f));
        ui.StageRoot = UiKit.StageMarkers(host, "StageRoot", info, new Vector2(0f, -335f), MarkerCount);
        var counter = RectTransform.Create(host, "CoinCounter", info);
        // Anchor and pivot both sit on the right edge, so a change of width moves only the left
        // side: the pill's right edge stays 30 units in from the screen's.
        counter.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-30f, -96f), new Vector2(TopBarLayout.MinCounterWidth, 100f));
        UiKit.Image(counter, SpriteLibrary.RoundedRect(), new Color(0.08f, 0.1f, 0.16f, 0.5f), sliced: true);
        var coinIcon = UiKit.Rect(host, "CoinIcon", counter, new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(84f, 84f));
        UiKit.Image(coinIcon, SpriteLibrary.Icon(IconKind.Coin), Color.White);
        ui.txtCoin = UiKit.Text(host, "TxtCoin", counter, "0", 64f, new Vector2(0f, 2f), new Vector2(200f, 90f));
        // Re-anchors the number from the pill's centre to its left edge, the same edge the coin
        // icon hangs from, so the two keep their spacing when the pill widens.
        RectTransform.Of(ui.txtCoin.GameObject).Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(170f, 2f), new Vector2(200f, 90f));
        var bar = info.GameObject.AddComponent<TopBarLayout>();
        bar.title = ui.txtLevel;
        bar.coins = ui.txtCoin;
        bar.counter = counter;

        // Draw pad.
        var drawPanel = UiKit.Rect(host, "DrawPanel", root, new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(1000f, 640f));
        drawPanel.GameObject.Layer = Layers.DrawPad;
        // The face is the pad's image that asks for raycasts, so it is what pointer input lands
        // on; the frame, trail and finger are drawn without asking for them.
        var padFace = UiKit.Image(drawPanel, SpriteLibrary.RoundedRect(), new Color(1f, 1f, 1f, 0.2f), sliced: true, raycast: true);
        var border = UiKit.Stretched(host, "Frame", drawPanel);
        border.GameObject.Layer = Layers.DrawPad;
        var padLook = drawPanel.GameObject.AddComponent<DrawPadLook>();
        padLook.face = padFace;
        padLook.frame = UiKit.Image(border, SpriteLibrary.RoundedFrame(96, 96, 32, 7), new Color(1f, 1f, 1f, 0.8f), sliced: true);
        ui.drawPanel = drawPanel.GameObject;
        // The trail is a child of the pad, centred on it, so its position is measured in the pad's
        // own space. The bright dot is a child of the glow and moves with it.
        var trail = UiKit.Rect(host, "DrawTrail", drawPanel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        UiKit.Image(trail, SpriteLibrary.Glow(), new Color(1f, 0.95f, 0.6f, 0.95f));
        var dot = UiKit.Rect(host, "Dot", trail, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
        UiKit.Image(dot, SpriteLibrary.Circle(), Color.White);
        trail.GameObject.SetActive(false);

        // Hint text and finger share this root, so hiding it removes both at once.
        var tips = UiKit.Stretched(host, "TipsRoot", drawPanel);
        ui.tipsRoot = tips.GameObject;
        UiKit.Text(host, "TipText", tips, Loc.Text("hud.drawHint"), 56f, new Vector2(0f, 220f), new Vector2(900f, 80f));
        var finger = UiKit.Rect(host, "Finger", tips, new Vector2(0.5f, 0.5f), new Vector2(-220f, -40f), new Vector2(170f, 170f));
        UiKit.Image(finger, SpriteLibrary.Icon(IconKind.FingerTip, 192), Color.White);
        // The vertical tween takes half the time of the horizontal one, so the finger draws an
        // arch: from (-220, -40) it reaches about (0, 40) after 0.45 s and (220, -40) after 0.9 s,
        // then goes back the same way, endlessly.
        finger.Transform.TweenLocalX(finger.GameObject, 220f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        finger.Transform.TweenLocalY(finger.GameObject, 40f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // Both panels are built last and directly under the root, which makes them later siblings
        // than the level display and the pad.
        BuildSuccessPanel(host, root, ui);
        BuildFailPanel(host, root, ui);
        return new Result(ui, drawPanel, trail.GameObject);
    }

    /// <summary>
    /// Shared base of the two result panels. The group starts at alpha 0 and the callers also
    /// deactivate the panel, so showing one takes both activating it and raising its alpha. The dim
    /// takes raycasts, which keeps presses from reaching what lies behind.
    /// </summary>
    private static RectTransform Panel(GameHost host, string name, RectTransform root)
    {
        var panel = UiKit.Stretched(host, name, root);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiKit.WindowDim(host, panel, new Color(0.05f, 0.06f, 0.12f, 0.62f), raycast: true);
        return panel;
    }

    private static void BuildSuccessPanel(GameHost host, RectTransform root, UICanvas ui)
    {
        var panel = Panel(host, "SuccessPanel", root);
        ui.successPanel = panel;
        // Starts out of view: its centre is 1100 above the panel's, while half of a 1920-high
        // canvas is 960. It has to be moved down before it can be read, and the field below is
        // kept for that.
        var title = UiKit.Rect(host, "ImgSuccessTitle", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 1100f), new Vector2(860f, 300f));
        UiKit.Image(title, SpriteLibrary.RoundedRect(), Color.FromHex("#ffb703"), sliced: true);
        UiKit.Text(host, "TxtClear", title, Loc.Text("success.title"), 104f, new Vector2(0f, 40f), new Vector2(840f, 130f));
        UiKit.Text(host, "TxtSuccessLevel", title, Loc.Format("hud.chapter", 1), 60f, new Vector2(0f, -80f), new Vector2(840f, 80f), Color.FromHex("#fff4d6"));
        ui.imgSuccessTitle = title;

        UiKit.Text(host, "TxtNewWeapon", panel, Loc.Text("success.newWeapon"), 54f, new Vector2(0f, 120f), new Vector2(800f, 80f));
        var bar = UiKit.Rect(host, "ImgWeaponProcess", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(760f, 80f));
        UiKit.Image(bar, SpriteLibrary.RoundedRect(), new Color(0.1f, 0.12f, 0.2f, 0.85f), sliced: true);
        ui.imgWeaponProcess = bar;
        // 740 x 60 inside the 760 x 80 bar leaves a 10-unit margin all round.
        var fill = UiKit.Rect(host, "ImgWeaponCurrProcess", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740f, 60f));
        var fillImage = UiKit.Image(fill, null, UiKit.Go);
        // Progress is shown by the fill amount, from 0 to 1 starting at the left, and not by
        // resizing the rectangle. It starts at 0 to agree with the "0%" label, so the two must be
        // updated together.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = FillOrigin.Left;
        fillImage.FillAmount = 0f;
        ui.imgWeaponCurrProcess = fill;
        var percent = UiKit.Text(host, "TxtWeaponProcess", bar, "0%", 50f, new Vector2(0f, 2f), new Vector2(300f, 70f));
        ui.txtWeaponProcess = percent.Rect;
        var sword = UiKit.Rect(host, "Sword", bar, new Vector2(1f, 0.5f), new Vector2(40f, 0f), new Vector2(130f, 130f));
        UiKit.Image(sword, SpriteLibrary.Icon(IconKind.Sword), Color.White);

        // The click handler is bound to this UICanvas instance, which is why the component has to
        // exist before the panels are built.
        ui.btnNext = UiKit.Button(host, "BtnNext", panel, Loc.Text("success.next"), UiKit.Go, new Vector2(0f, -420f), new Vector2(560f, 180f), 0f, ui.ClickNext).Rect();
        panel.GameObject.SetActive(false);
    }

    private static void BuildFailPanel(GameHost host, RectTransform root, UICanvas ui)
    {
        var panel = Panel(host, "FailPanel", root);
        ui.failPanel = panel;
        FailPanelLook.AddCard(host, panel);
        // Title and description start 1000 units off centre on opposite sides, beyond the 540 that
        // is half the canvas width, so both must be brought in from the sides when the panel
        // shows.
        ui.txtFailTitle = FailPanelLook.Title(host, panel, Loc.Text("fail.title"), new Vector2(-1000f, 520f));
        ui.txtFailDes = UiKit.Text(host, "TxtFailDes", panel, Loc.Text("fail.description"), 46f, new Vector2(1000f, 370f), new Vector2(900f, 80f)).Rect;
        // Uses the same marker count as the level display, so both rows can show a level of the
        // maximum length.
        ui.failStageRoot = UiKit.StageMarkers(host, "FailStageRoot", panel, new Vector2(0f, -780f), MarkerCount);
        ui.btnFuhuo = ReviveButtonBuilder.Build(host, panel, ui);
        ui.btnTryagin = UiKit.Button(host, "BtnTryagin", panel, Loc.Text("fail.tryAgain"), UiKit.Go, new Vector2(0f, -420f), new Vector2(560f, 180f), 0f, ui.ClickTryAgain).Rect();
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Lets a component returned by the kit, such as a button, be stored in a UICanvas field that
    /// holds its rectangle.
    /// </summary>
    private static RectTransform Rect(this Component c) => RectTransform.Of(c.GameObject);
}

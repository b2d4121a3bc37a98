/*
 * Assembles the settings button and its panel in one pass and wires them to a SettingScript. Build
 * makes the button under ui.levelInfoRoot, which must be set beforehand, and the panel under the
 * canvas root, calling SwitchRow for each of the two switches. The script sits on the button,
 * outside the panel, so hiding the panel does not deactivate it. Presses and switch changes reach
 * the script through listeners, and the finished panel is left inactive.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Outside;
using Edgewise.Game.Ui;
using Edgewise.Game.Ui.Settings;

namespace Edgewise.Game.Content;

/// <summary>
/// Builds the settings button in the HUD's top-left corner and the settings panel over everything else: a card
/// that slides in from the left with a sound switch, a vibration switch and the privacy-policy link.
/// </summary>
public static class SettingsPanelBuilder
{
    public static readonly Color Header = Color.FromHex("#4d7cff");
    public static readonly Color Row = Color.FromHex("#eef2f8");
    public static readonly Color Link = Color.FromHex("#2f62e8");

    public static SettingScript Build(GameHost host, UICanvas ui)
    {
        var root = RectTransform.Of(ui.GameObject);

        // The anchor picks a point of the parent and the position places the rect's centre from
        // there: 110 in with a half size of 75 leaves 35 free at both screen edges.
        var button = UiKit.Rect(host, "BtnSetting", ui.levelInfoRoot, new Vector2(0f, 1f), new Vector2(110f, -110f), new Vector2(150f, 150f));
        var face = UiKit.Image(button, SpriteLibrary.ButtonFace(), Header, sliced: true, raycast: true);
        var control = button.GameObject.AddComponent<Button>();
        control.TargetGraphic = face;
        var gear = UiKit.Rect(host, "ImgGear", button, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(96f, 96f));
        UiKit.Image(gear, SpriteLibrary.Icon(IconKind.Gear), Color.White);
        ui.btnSetting = button.GameObject;

        var panel = UiKit.Stretched(host, "SettingPanel", root);
        // The closed state is made of three parts that belong together: alpha 0 here, the card at
        // ClosedX, and the inactive object at the end of Build.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // Made before the card so that it lies behind it, and a raycast target so that presses
        // beside the card land on the dim.
        UiKit.WindowDim(host, panel, new Color(0.05f, 0.06f, 0.12f, 0.62f), raycast: true);

        var bg = UiKit.Rect(host, "Bg", panel, new Vector2(0.5f, 0.5f), new Vector2(SettingScript.ClosedX, 60f), new Vector2(880f, 900f));
        UiKit.Image(bg, SpriteLibrary.ButtonFace(), Color.White, sliced: true, raycast: true);
        var band = UiKit.Rect(host, "Header", bg, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(840f, 180f));
        UiKit.Image(band, SpriteLibrary.RoundedRect(), Header, sliced: true);
        UiKit.Text(host, "TxtTitle", band, Loc.Text("settings.title"), 92f, new Vector2(0f, 4f), new Vector2(800f, 130f));

        // Centred 20 inside the corner with a half size of 65, the button overhangs the card by 45
        // on both sides.
        var close = UiKit.Rect(host, "BtnClose", bg, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(130f, 130f));
        var closeFace = UiKit.Image(close, SpriteLibrary.Circle(), Color.FromHex("#ff5a5f"), raycast: true);
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = closeFace;
        UiKit.Image(UiKit.Rect(host, "ImgCross", close, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f)), SettingsArt.Cross, Color.White);

        // Rows are 180 high, so centres at 120 and -90 cover 210 to 30 and 0 to -180, leaving a
        // gap of 30. The header band ends at 250, 40 above the first row.
        var sound = SwitchRow(host, bg, "Sound", Loc.Text("settings.sound"), SettingsArt.Speaker, 120f);
        var vib = SwitchRow(host, bg, "Vib", Loc.Text("settings.vibration"), SettingsArt.Vibration, -90f);

        var link = UiKit.Rect(host, "BtnPrivacy", bg, new Vector2(0.5f, 0.5f), new Vector2(0f, -290f), new Vector2(600f, 110f));
        // A clear image without a sprite gives the link a press area of 600 by 110, larger than
        // its text.
        var linkHit = UiKit.Image(link, null, Color.Clear, raycast: true);
        var linkButton = link.GameObject.AddComponent<Button>();
        linkButton.TargetGraphic = linkHit;
        var linkText = UiKit.Text(host, "TxtPrivacy", link, Loc.Text("settings.privacy"), 52f, Vector2.Zero, new Vector2(600f, 80f), Link);
        linkText.Outline = false;
        linkText.Shadow = false;
        UiKit.Image(UiKit.Rect(host, "Underline", link, new Vector2(0.5f, 0.5f), new Vector2(0f, -36f), new Vector2(380f, 5f)), null, Link);

        var script = button.GameObject.AddComponent<SettingScript>();
        script.settingPanel = panel.GameObject;
        script.btnClose = closeButton;
        script.tglSound = sound;
        script.tglVib = vib;
        control.OnClick.AddListener(script.OpenSetting);
        closeButton.OnClick.AddListener(script.CloseSetting);
        linkButton.OnClick.AddListener(script.GotoURL);
        // The event passes the new value but ToggleSound takes no argument, so the lambda drops
        // it; the script has the switch itself in tglSound.
        sound.OnValueChanged.AddListener(_ => script.ToggleSound());
        vib.OnValueChanged.AddListener(_ => script.ToggleVib());
        // Hidden last, after the whole tree has been built and wired while active.
        panel.GameObject.SetActive(false);
        return script;
    }

    /// <summary>
    /// Builds one row centred at height y on the card and returns its toggle for Build to wire. The
    /// name goes into the object names: "Sound" gives SoundRow, ImgSound, TxtSound and TglSound.
    /// </summary>
    private static Toggle SwitchRow(GameHost host, RectTransform bg, string name, string label, Sprite icon, float y)
    {
        var row = UiKit.Rect(host, name + "Row", bg, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(780f, 180f));
        UiKit.Image(row, SpriteLibrary.RoundedRect(), Row, sliced: true);
        UiKit.Image(UiKit.Rect(host, "Img" + name, row, new Vector2(0.5f, 0.5f), new Vector2(-300f, 0f), new Vector2(120f, 120f)), icon, Color.White);
        // The label box runs from -220 to 140, between the icon's right edge at -240 and the
        // track's left edge at 150; left alignment starts both rows' labels at the same x.
        var text = UiKit.Text(host, "Txt" + name, row, label, 60f, new Vector2(-40f, 0f), new Vector2(360f, 90f), UiKit.Ink);
        text.Outline = false;
        text.Shadow = false;
        text.Alignment = TextAnchor.MiddleLeft;

        var track = UiKit.Rect(host, "Tgl" + name, row, new Vector2(0.5f, 0.5f), new Vector2(255f, 0f), new Vector2(210f, 108f));
        var trackImage = UiKit.Image(track, SpriteLibrary.RoundedRect(96, 96, 46), SwitchLook.OnColour, sliced: true, raycast: true);
        // Built in the "on" pose: 51 plus the knob's radius of 44 reaches 95 of the track's half
        // width of 105, the same margin of 10 as above and below it.
        var knob = UiKit.Rect(host, "Knob", track, new Vector2(0.5f, 0.5f), new Vector2(51f, 0f), new Vector2(88f, 88f));
        UiKit.Image(knob, SpriteLibrary.Circle(), Color.White);
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = trackImage;
        var look = track.GameObject.AddComponent<SwitchLook>();
        look.toggle = toggle;
        look.track = trackImage;
        look.knob = knob;
        // Must equal the knob's x offset above, and has to be worked out again if the track or
        // knob changes size.
        look.travel = 51f;
        return toggle;
    }
}

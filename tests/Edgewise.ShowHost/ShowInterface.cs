/*
 * Builds the show's canvas in code and keeps it moving. Build lays out the widgets with the Box
 * helper, connects the button's click to the director's Celebrate, and finally hands the changing
 * widgets to a ShowHud on the canvas object. From then on data flows one way: a click changes the
 * director, and the hud reads its charge and click count each frame and updates the bar and coin
 * text. The dial and the title's tilt follow the clock alone. The icon strip is built separately
 * and scrolls without the director.
 */
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.ShowHost;

/// <summary>The show's interface: a title, a coin counter, a fill bar, a radial timer, a row of icons to scroll, and a button that reacts.</summary>
internal static class ShowInterface
{
    public const string ButtonName = "CelebrateButton";

    /// <summary>The button's centre in canvas units (bottom-left origin); window tests aim their press here.</summary>
    public static readonly Vector2 ButtonCentre = new(540f, 300f);

    public static readonly Vector2 ButtonSize = new(560f, 180f);

    public static void Build(Scene scene, ShowDirector director)
    {
        var host = scene.Host;
        var canvasObject = scene.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        scene.CreateObject("EventSystem").AddComponent<UiEventSystem>();
        var root = canvas.Rect;

        // Positions run from the anchor to the box's centre, so this title is centred 170 units
        // below the top edge.
        var title = Box(host, "Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1000f, 140f));
        var titleText = title.GameObject.AddComponent<Text>();
        titleText.Content = "EDGEWISE";
        titleText.FontSize = 120f;
        titleText.Outline = true;
        titleText.OutlineWidth = 7f;
        titleText.Shadow = true;
        titleText.ShadowOffset = new Vector2(0f, -10f);

        var sub = Box(host, "Subtitle", root, new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(1000f, 70f));
        var subText = sub.GameObject.AddComponent<Text>();
        subText.Content = "Draw to swing the blade";
        subText.FontSize = 52f;
        subText.Outline = true;
        subText.OutlineWidth = 4f;

        // Coin counter, top right.
        var coinPanel = Box(host, "CoinPanel", root, new Vector2(1f, 1f), new Vector2(-200f, -60f), new Vector2(320f, 96f));
        var panelImage = coinPanel.GameObject.AddComponent<Image>();
        panelImage.Sprite = SpriteLibrary.RoundedRect(96, 96, 40);
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = new Color(0f, 0f, 0f, 0.35f);
        var coinIcon = Box(host, "CoinIcon", coinPanel, new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(76f, 76f));
        var coinImage = coinIcon.GameObject.AddComponent<Image>();
        coinImage.Sprite = SpriteLibrary.Icon(IconKind.Coin);
        // Within the panel the icon spans 18 to 94 and this box 100 to 300, so the number clears
        // the icon. A wider text box needs a wider panel.
        var coins = Box(host, "CoinText", coinPanel, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(200f, 80f));
        var coinText = coins.GameObject.AddComponent<Text>();
        coinText.FontSize = 58f;
        // Right alignment keeps the last digit in place while the number grows to the left.
        coinText.Alignment = TextAnchor.MiddleRight;
        coinText.Outline = true;

        // Charge bar under the title: a dark track with a filled bar inside.
        var track = Box(host, "ChargeTrack", root, new Vector2(0.5f, 1f), new Vector2(0f, -380f), new Vector2(700f, 56f));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Sprite = SpriteLibrary.RoundedRect(96, 96, 44);
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.1f, 0.12f, 0.2f, 0.55f);
        // 684 by 40 inside 700 by 56 leaves an even border of 8 units of track.
        var fill = Box(host, "ChargeFill", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(684f, 40f));
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        // The sprite is made at the bar's own size, so its rounded ends are not stretched; change
        // the two sizes together.
        fillImage.Sprite = SpriteLibrary.RoundedRect(684, 40, 20);
        fillImage.Color = Color.FromHex("#ffd23f");

        // A radial timer beside the bar.
        var dial = Box(host, "Dial", root, new Vector2(0f, 1f), new Vector2(110f, -70f), new Vector2(110f, 110f));
        var dialBack = dial.GameObject.AddComponent<Image>();
        dialBack.Sprite = SpriteLibrary.Circle();
        dialBack.Color = new Color(0f, 0f, 0f, 0.35f);
        // 90 inside 110 leaves a dark rim of 10 units around the dial.
        var dialFill = Box(host, "DialFill", dial, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        var dialImage = dialFill.GameObject.AddComponent<Image>();
        dialImage.Sprite = SpriteLibrary.Circle();
        dialImage.Type = ImageType.Filled;
        dialImage.FillMethod = FillMethod.Radial360;
        dialImage.Color = Color.FromHex("#3bceac");

        BuildIconStrip(host, root);

        // The button: a springy green face with a label.
        var button = Box(host, ButtonName, root, new Vector2(0.5f, 0f), ButtonCentre - new Vector2(540f, 0f), ButtonSize);
        var face = button.GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.ButtonFace(160, 160, 56, 14);
        face.Type = ImageType.Sliced;
        face.Color = Color.FromHex("#4cd964");
        var control = button.GameObject.AddComponent<Button>();
        var label = Box(host, "Label", button, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), ButtonSize);
        var labelText = label.GameObject.AddComponent<Text>();
        labelText.Content = "CELEBRATE";
        labelText.FontSize = 70f;
        labelText.Outline = true;
        labelText.OutlineWidth = 5f;
        // The label covers the whole button, so it must let presses through to the face beneath.
        labelText.RaycastTarget = false;
        control.OnClick.AddListener(director.Celebrate);

        // The hud is connected last because it needs the widgets made above; its Update does
        // nothing until Director is set.
        var hud = canvasObject.AddComponent<ShowHud>();
        hud.Director = director;
        hud.Bar = fillImage;
        hud.Dial = dialImage;
        hud.Coins = coinText;
        hud.Title = title;
    }

    /// <summary>A strip of icons wider than its window, scrolled sideways with the finger.</summary>
    private static void BuildIconStrip(GameHost host, RectTransform root)
    {
        var view = Box(host, "IconStrip", root, new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(900f, 170f));
        var back = view.GameObject.AddComponent<Image>();
        back.Sprite = SpriteLibrary.RoundedRect(96, 96, 40);
        back.Type = ImageType.Sliced;
        back.Color = new Color(1f, 1f, 1f, 0.35f);
        // Clips the icons to the strip's window, since the content row is laid out at its full
        // length.
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create(host, "Content", view);
        var kinds = Enum.GetValues<IconKind>();
        const float pitch = 160f;
        // Anchor and pivot are both at the left middle, so the row starts flush with the window's
        // left edge. The width follows the number of icon kinds: ten would give 1620.
        content.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(kinds.Length * pitch + 20f, 150f));
        for (var i = 0; i < kinds.Length; i++)
        {
            // The 65 is half an icon, turning a left edge into a centre. The first icon spans 20
            // to 150 and the second 180 to 310, a gap of 30.
            var cell = Box(host, kinds[i].ToString(), content, new Vector2(0f, 0.5f), new Vector2(20f + pitch * i + 65f, 0f), new Vector2(130f, 130f));
            var img = cell.GameObject.AddComponent<Image>();
            img.Sprite = SpriteLibrary.Icon(kinds[i]);
            // Icons ignore presses so that a drag starting on one reaches the strip behind it.
            img.RaycastTarget = false;
        }
        scroll.Content = content;
    }

    /// <summary>
    /// Both anchors are the same point, so the box keeps its given size and does not stretch with
    /// its parent.
    /// </summary>
    private static RectTransform Box(GameHost host, string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        RectTransform.Create(host, name, parent).Set(anchor, anchor, new Vector2(0.5f), position, size);

    /// <summary>Keeps the show's interface in step with the director: the bar, the dial, the coin count, a bobbing title.</summary>
    private sealed class ShowHud : Component, IFrameUpdate
    {
        private float _shownCharge;
        /// <summary>
        /// Starts at a count that cannot occur, so the first Update writes "0" instead of leaving
        /// the text unset.
        /// </summary>
        private int _shownClicks = -1;

        public ShowDirector? Director { get; set; }

        public Image? Bar { get; set; }

        public Image? Dial { get; set; }

        public Text? Coins { get; set; }

        public RectTransform? Title { get; set; }

        public void Update()
        {
            if (Director is null) return;
            // Closes a share of the remaining gap each frame, about 13% at 60 frames a second. The
            // cap at 1 stops the bar overshooting on frames longer than an eighth of a second.
            _shownCharge += (Director.Charge - _shownCharge) * MathF.Min(1f, Time.DeltaTime * 8f);
            if (Bar is not null) Bar.FillAmount = _shownCharge;
            // One turn takes four seconds, then starts again: at 5 seconds, 1.25 wraps to 0.25.
            if (Dial is not null) Dial.FillAmount = Time.Time * 0.25f % 1f;
            // The text is written only when the count changes, not every frame.
            if (Coins is not null && Director.Clicks != _shownClicks)
            {
                _shownClicks = Director.Clicks;
                // Each click is worth 25 coins, so three clicks show 75.
                Coins.Content = (_shownClicks * 25).ToString(CultureInfo.InvariantCulture);
            }
            // Tilts the title up to 2.5 degrees either way.
            if (Title is not null) Title.LocalRotationDegrees = MathF.Sin(Time.Time * 1.6f) * 2.5f;
        }
    }
}

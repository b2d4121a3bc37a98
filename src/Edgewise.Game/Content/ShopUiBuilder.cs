/*
 * Assembles the shop under ui.levelInfoRoot, which must be set beforehand. Build makes the HUD
 * button, the panel and its scrolling strip, then calls Card once per weapon in the content. The
 * WeaponManager on the panel receives the weapon records and the card slots as two arrays matched
 * by index, and its constants also size the strip and space the cards. Opening and closing go to
 * the UICanvas, a card press to its own slot. Later siblings are drawn over earlier ones, so the
 * order of creation is the layering.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Outside;
using Edgewise.Game.Ui;
using Edgewise.Game.Ui.Shop;

namespace Edgewise.Game.Content;

/// <summary>
/// Builds the weapon shop: the HUD's shop button and the panel that takes the draw pad's place while it is
/// open, a scrolling row of rounded weapon cards (picture, name, price with a coin, selection frame, owned
/// check, lock) and a close button; and wires them into the <see cref="UICanvas"/>.
/// </summary>
public static class ShopUiBuilder
{
    /// <summary>The shop button's local X at rest; it slides out to <see cref="ButtonOutX"/> while the shop is open.</summary>
    public const float ButtonRestX = 360f;

    /// <summary>
    /// This builder only places the button at ButtonRestX; it does not do the sliding.
    /// </summary>
    public const float ButtonOutX = 900f;

    /// <summary>
    /// A card's position and face are derived from this size, but the name, picture, badges and
    /// price sit at fixed offsets that suit 345 by 450 and must be changed along with it.
    /// </summary>
    public static readonly Vector2 CardSize = new(345f, 450f);

    // Not the rewarded video's orange: the shop costs coins, not a video.
    private static readonly Color ShopButton = Color.FromHex("#9b5cff");
    private static readonly Color CardFace = Color.FromHex("#f4f6fb");
    private static readonly Color Frame = Color.FromHex("#ffc93c");
    private static readonly Color PanelBack = new(0.06f, 0.08f, 0.16f, 0.82f);
    private static readonly Color PricePill = new(0.1f, 0.12f, 0.2f, 0.9f);

    public static void Build(GameHost host, UICanvas ui, GameContent content)
    {
        var parent = ui.levelInfoRoot;

        // Made with an empty label because the caption goes under the icon; the button's own
        // "Label" child is removed below and replaced by TxtShop.
        var button = UiKit.Button(host, "BtnWeapon", parent, "", ShopButton, new Vector2(ButtonRestX, 640f), new Vector2(190f, 190f), 1f, ui.OpenWeaponPanel);
        var icon = UiKit.Rect(host, "Icon", button.Rect, new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(120f, 120f));
        UiKit.Image(icon, SpriteLibrary.Icon(IconKind.Shop), Color.White);
        // Relies on UiKit.Button naming its text child "Label"; without that child the lookup
        // gives null and Build throws here. The close button's font size depends on the same name.
        button.Rect.Transform.Find("Label")!.GameObject.Destroy();
        UiKit.Text(host, "TxtShop", button.Rect, Loc.Text(ShopTexts.Shop), 44f, new Vector2(0f, -62f), new Vector2(190f, 60f));
        ui.btnWeapon = button.Rect;

        // Anchored to the parent's bottom edge: a centre at 390 and a height of 680 cover 50 to
        // 730 above it.
        var panel = UiKit.Rect(host, "WeaponPanel", parent, new Vector2(0.5f, 0f), new Vector2(0f, 390f), new Vector2(1040f, 680f));
        UiKit.Image(panel, SpriteLibrary.RoundedRect(), PanelBack, sliced: true, raycast: true);
        UiKit.Text(host, "TxtTitle", panel, Loc.Text(ShopTexts.Title), 72f, new Vector2(-60f, 272f), new Vector2(700f, 100f));
        var close = UiKit.Button(host, "BtnClose", panel, "X", UiKit.Decline, new Vector2(432f, 268f), new Vector2(120f, 120f), 1f, ui.CloseWeaponPanel);
        close.Rect.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.FontSize = 64f;

        // The viewport is 20 taller than the strip's content height, which leaves room at the top
        // and bottom before the mask clips.
        var view = UiKit.Rect(host, "Viewport", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(1000f, WeaponManager.ContentHeight + 20f));
        // Invisible, but a raycast target, so a drag that starts between two cards still has
        // something to hit.
        UiKit.Image(view, null, Color.Clear, raycast: true);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var rows = RectTransform.Create(host, "Content", view);
        // Anchors and pivot all sit at the middle of the left edge, so the strip starts at the
        // viewport's left side and grows to the right with the number of weapons.
        rows.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, WeaponManager.ContentSize(content.Weapons.Count));
        scroll.Content = rows;

        var manager = panel.GameObject.AddComponent<WeaponManager>();
        manager.content = rows;
        // Entry i of both arrays describes content.Weapons[i]. WeaponPictures needs at least as
        // many entries, or the loop throws; with no weapons both arrays are simply empty.
        var weapons = new Weapon[content.Weapons.Count];
        var slots = new BtnWeaponSelect[weapons.Length];
        for (var i = 0; i < weapons.Length; i++)
        {
            var data = content.Weapons[i];
            weapons[i] = new Weapon { index = i, coin = data.Price, skin = content.WeaponPictures[i], name = data.Name };
            // Card gets only the index and the name. Price and picture travel in the Weapon
            // record, while the slot holds the objects that display them.
            slots[i] = Card(host, rows, i, data.Name);
        }
        manager.weaponList = weapons;
        manager.btnWeaponSelectList = slots;
        ui.weaponPanel = panel;
        panel.GameObject.SetActive(false);
    }

    private static BtnWeaponSelect Card(GameHost host, RectTransform rows, int i, string name)
    {
        // Gives the card's centre: 10 of margin, i pitches, then half a width. Card 0 is centred
        // at 182.5 with its left edge at 10. The pitch comes from WeaponManager, as does the
        // strip's size, so the two must agree.
        var x = 10f + i * WeaponManager.SlotPitch + CardSize.X / 2f;
        var card = UiKit.Rect(host, "BtnWeaponSelect" + i, rows, new Vector2(0f, 0.5f), new Vector2(x, 0f), CardSize);
        var slot = card.GameObject.AddComponent<BtnWeaponSelect>();

        // Made first so that it lies behind the card; at 640 square it shows as a glow around the
        // 345 by 450 face.
        var burst = UiKit.Rect(host, "BuyBurst", card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 640f));
        UiKit.Image(burst, SpriteLibrary.Glow(), Frame);
        burst.GameObject.SetActive(false);
        slot.buyBurst = burst.GameObject;

        var frame = UiKit.Stretched(host, "SelectBg", card);
        UiKit.Image(frame, SpriteLibrary.RoundedRect(), Frame, sliced: true);
        slot.selectBg = frame.GameObject;

        // Smaller than the frame behind it and 2 lower, so the frame shows 10 wide at the sides
        // and top and 6 at the bottom.
        var face = UiKit.Rect(host, "Face", card, new Vector2(0.5f, 0.5f), new Vector2(0f, -2f), CardSize - new Vector2(20f, 16f));
        var faceImage = UiKit.Image(face, SpriteLibrary.ButtonFace(), CardFace, sliced: true, raycast: true);
        // The button sits on the card, but the face is its target graphic and the part that takes
        // presses.
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.OnClick.AddListener(slot.ClickBtn);

        UiKit.Text(host, "TxtName", card, ShopTexts.WeaponName(name), 44f, new Vector2(0f, 178f), new Vector2(320f, 60f));

        var picture = UiKit.Rect(host, "Skin", card, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(250f, 250f));
        // No sprite is set here; PreserveAspect keeps a picture that is not square undistorted
        // within the 250 square.
        UiKit.Image(picture, null, Color.White).PreserveAspect = true;
        slot.skin = picture.GameObject;

        var lockMark = UiKit.Rect(host, "Lock", card, new Vector2(0.5f, 0.5f), new Vector2(118f, 128f), new Vector2(84f, 84f));
        UiKit.Image(lockMark, SpriteLibrary.Circle(), new Color(0.1f, 0.12f, 0.2f, 0.85f));
        var lockIcon = UiKit.Rect(host, "Icon", lockMark, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        UiKit.Image(lockIcon, SpriteLibrary.Icon(IconKind.Lock), Color.White);
        slot.lockMark = lockMark.GameObject;

        // Shares the lock's exact place, so only one of the two should be active. The card starts
        // out locked: this mark is switched off and the lock is left on.
        var owned = UiKit.Rect(host, "Unlock", card, new Vector2(0.5f, 0.5f), new Vector2(118f, 128f), new Vector2(84f, 84f));
        UiKit.Image(owned, SpriteLibrary.Circle(), UiKit.Go);
        var check = UiKit.Rect(host, "Icon", owned, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        UiKit.Image(check, SpriteLibrary.Icon(IconKind.Check), Color.White);
        owned.GameObject.SetActive(false);
        slot.unlock = owned.GameObject;

        // The coin hangs from the pill's left edge and covers 13 to 75 of its 250 width; the price
        // is moved 30 right of centre to make room for it.
        var pill = UiKit.Rect(host, "Price", card, new Vector2(0.5f, 0.5f), new Vector2(0f, -168f), new Vector2(250f, 80f));
        UiKit.Image(pill, SpriteLibrary.RoundedRect(), PricePill, sliced: true);
        var coin = UiKit.Rect(host, "Coin", pill, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(62f, 62f));
        UiKit.Image(coin, SpriteLibrary.Icon(IconKind.Coin), Color.White);
        var price = UiKit.Text(host, "TxtPrice", pill, "600", 50f, new Vector2(30f, 2f), new Vector2(170f, 70f), Color.FromHex("#ffd45c"));
        slot.txtPrice = price.GameObject;
        return slot;
    }
}

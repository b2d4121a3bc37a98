/*
 * Checks the weapon shop against the save store, the coin balance and the mesh in the hero's hand,
 * which all have to agree after a press. Most tests fill a MemorySaveStore first, since the shop
 * reads its state while the scene starts, then press a slot through ClickBtn or through the
 * pointer. Log messages are captured for the whole life of the test object, because some outcomes
 * of a press differ only in the line they log.
 */
using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Storage;
using Edgewise.Engine.Ui;
using Edgewise.Game.Content;
using Edgewise.Game.Control;
using Edgewise.Game.Tests.Fight;
using Edgewise.Game.Ui.Shop;
using Microsoft.Extensions.Logging;

namespace Edgewise.Game.Tests.Shop;

/// <summary>The weapon shop in the game scene: the refresh from the store, the three kinds of press, and opening and closing.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly MemoryLogger _log = new();
    /// <summary>
    /// Kept so that Dispose can end the capture. xUnit makes a new instance for each test case, so
    /// every case has its own logger and scope.
    /// </summary>
    private readonly ThreadScoped<ILogger>.Scope _capture;

    public ShopTests() => _capture = Log.CaptureOnThisThread(_log);

    public void Dispose() => _capture.Dispose();

    /// <summary>
    /// The one step lets the scene start, which is when the shop refreshes from the store; values
    /// the refresh should see must be saved before this call. The caller disposes the scene.
    /// </summary>
    private static FightScene Scene(MemorySaveStore? store = null)
    {
        var scene = new FightScene(store);
        scene.Step();
        return scene;
    }

    /// <summary>
    /// The manager sits on the panel and its slots are already filled after the first step, so a
    /// test can press them without opening the shop.
    /// </summary>
    private static WeaponManager Shop(FightScene scene) => scene.Game.uiCanvas.weaponPanel.GameObject.GetComponent<WeaponManager>()!;

    /// <summary>
    /// Null means that the hero's hand is empty.
    /// </summary>
    private static Mesh? HeldMesh(FightScene scene) => scene.Hip.weapon.GetComponent<MeshRenderer>()!.Mesh;

    private List<string> Info() => _log.Messages(LogLevel.Information).ToList();

    [Fact]
    public void The_shipped_list_has_six_weapons_knife_first_and_free_and_a_content_of_2140_by_470()
    {
        using var scene = Scene();
        var weapons = FightScene.Content.Weapons;
        Assert.Equal(["knife", "cleaver", "katana", "axe", "sword", "scythe"], weapons.Select(w => w.Shape));
        Assert.Equal(0f, weapons[0].Price);
        // Pairs weapon 1 with 2, 2 with 3, and so on up to 4 with 5. The free knife is left out
        // here, as its price has its own check above.
        Assert.True(weapons.Skip(1).Zip(weapons.Skip(2)).All(p => p.First.Price < p.Second.Price), "each weapon costs more than the one before");
        Assert.Equal(new Vector2(2140f, 470f), WeaponManager.ContentSize(6));
        scene.Game.uiCanvas.OpenWeaponPanel();
        scene.Step();
        Assert.Equal(new Vector2(2140f, 470f), Shop(scene).content.SizeDelta);
        Assert.Equal(6, scene.Hip.weaponMeshList.Length);
    }

    [Fact]
    public void A_fresh_store_makes_weapon_0_current_and_owned_and_every_other_weapon_locked()
    {
        var store = new MemorySaveStore();
        using var scene = Scene(store);
        var shop = Shop(scene);
        Assert.Equal(1, store.Load(Constants.WeaponState(0), -1));
        // The shop's list uses 1 for the weapon in hand, 0 for one that is owned but not held, and
        // -1 for a locked one. The store differs: there a saved 1 means owned, held or not.
        Assert.Equal([1, -1, -1, -1, -1, -1], shop.weaponList.Select(w => w.state));
        for (var i = 1; i < 6; i++)
        {
            // The default of -1 makes a weapon that has no entry read the same as one saved as
            // locked.
            Assert.Equal(-1, store.Load(Constants.WeaponState(i), -1));
            var slot = shop.btnWeaponSelectList[i];
            Assert.False(slot.selectBg.ActiveSelf);
            Assert.False(slot.unlock.ActiveSelf);
            Assert.True(slot.lockMark!.ActiveSelf);
            Assert.Equal(i, slot.index);
            Assert.Equal(FightScene.Content.Weapons[i].Price, slot.coin);
        }
        Assert.True(shop.btnWeaponSelectList[0].selectBg.ActiveSelf);
        Assert.False(shop.btnWeaponSelectList[0].lockMark!.ActiveSelf);
        Assert.Equal("300", shop.btnWeaponSelectList[1].txtPrice.GetComponent<Text>()!.Content);
        Assert.Same(FightScene.Content.WeaponPictures[2], shop.btnWeaponSelectList[2].skin.GetComponent<Image>()!.Sprite);
        Assert.Same(scene.Hip.weaponMeshList[0], HeldMesh(scene));
    }

    /// <summary>
    /// The balance equals the price, the smallest sum that still buys. The coins must end at 0 in
    /// the game, in the store and in the text.
    /// </summary>
    [Fact]
    public void A_price_equal_to_the_balance_buys_the_weapon_and_leaves_0_shown_as_0()
    {
        var store = new MemorySaveStore();
        var price = FightScene.Content.Weapons[2].Price;
        store.Save(Constants.CoinNum, price);
        using var scene = Scene(store);
        var slot = Shop(scene).btnWeaponSelectList[2];
        slot.ClickBtn();
        Assert.Equal(0f, scene.Game.coinNum);
        Assert.Equal(0f, store.Load(Constants.CoinNum, -1f));
        Assert.Equal("0", scene.Game.uiCanvas.txtCoin.Content);
        Assert.Equal(2, store.Load(Constants.CurrWeaponIndex, -1));
        Assert.Equal(1, store.Load(Constants.WeaponState(2), -1));
        // The purchase also puts the new weapon in the hand, so weapon 0 drops from 1 to 0: still
        // owned, no longer held.
        Assert.Equal([0, -1, 1, -1, -1, -1], Shop(scene).weaponList.Select(w => w.state));
        Assert.True(slot.selectBg.ActiveSelf);
        Assert.False(slot.lockMark!.ActiveSelf);
        Assert.Same(scene.Hip.weaponMeshList[2], HeldMesh(scene));
        // The pop plays out and the card comes back to its size.
        scene.StepSeconds(1f);
        Assert.Equal(Vector3.One, slot.Transform.LocalScale);
        Assert.Empty(scene.Host.HookErrors);
    }

    /// <summary>
    /// A null log line means that the press logs nothing at information level. The refused row has
    /// 299 coins against a price of 300, one short of buying.
    /// </summary>
    public static TheoryData<string, float, int, string?, int, float> Presses() => new()
    {
        // case, coins, slot pressed, log line, current afterwards, coins afterwards
        { "current", 100f, 0, "已选择", 0, 100f },
        { "owned", 100f, 3, "已选择", 3, 100f },
        { "too dear", 299f, 1, "未加锁", 0, 299f },
        { "never saved state other than 1", 100f, 4, null, 0, 100f },
    };

    /// <summary>
    /// Weapon 0 is in hand at the start of every row, so a press that changes nothing must put
    /// weapon 0 back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Every_press_re_applies_the_saved_weapon_to_the_hero(string what, float coins, int pressed, string? line, int current, float coinsAfter)
    {
        var store = new MemorySaveStore();
        store.Save(Constants.CoinNum, coins);
        store.Save(Constants.WeaponState(3), 1);
        // Not a value the game writes, but one an old or hand-edited save may hold: the press only re-applies.
        store.Save(Constants.WeaponState(4), 7);
        using var scene = Scene(store);
        var shop = Shop(scene);
        // Take the weapon out of the hand, so that the test sees the press put one back.
        scene.Hip.weapon.GetComponent<MeshRenderer>()!.Mesh = null;
        // Messages logged while the scene started would otherwise be counted as coming from the
        // press.
        _log.Clear();
        shop.btnWeaponSelectList[pressed].ClickBtn();

        Assert.Same(scene.Hip.weaponMeshList[current], HeldMesh(scene));
        // The default of 0 lets this hold whether weapon 0 was written to the store or simply
        // never replaced.
        Assert.Equal(current, store.Load(Constants.CurrWeaponIndex, 0));
        Assert.Equal(coinsAfter, scene.Game.coinNum);
        Assert.Equal(coinsAfter, store.Load(Constants.CoinNum, -1f));
        if (line is null) Assert.Empty(Info());
        else Assert.Equal([line], Info());
        Assert.Equal(-1, store.Load(Constants.WeaponState(1), -1));
        Assert.True(shop.btnWeaponSelectList[current].selectBg.ActiveSelf, what);
        if (pressed == 3)
        {
            // The weapon held before shows as owned: frame off, check on.
            Assert.False(shop.btnWeaponSelectList[0].selectBg.ActiveSelf);
            Assert.True(shop.btnWeaponSelectList[0].unlock.ActiveSelf);
            // Weapon 4 was saved with 7 and is listed as 0, the same as an owned weapon that is
            // not held.
            Assert.Equal([0, -1, -1, 1, 0, -1], shop.weaponList.Select(w => w.state));
        }
    }

    /// <summary>
    /// The second press lands 0.2 s into the first blink, while the price has its warning colour. A
    /// blink that took the colour it found as the one to return to would leave the price tinted for
    /// good.
    /// </summary>
    [Fact]
    public void A_refused_purchase_leaves_the_price_its_colour_after_the_blink_even_when_pressed_twice()
    {
        using var scene = Scene();
        var slot = Shop(scene).btnWeaponSelectList[5];
        var price = slot.txtPrice.GetComponent<Text>()!;
        var normal = price.Color;
        slot.ClickBtn();
        scene.StepSeconds(0.2f);
        Assert.NotEqual(normal, price.Color);
        slot.ClickBtn();
        scene.StepSeconds(1f);
        Assert.Equal(normal, price.Color);
        Assert.Equal(2, Info().Count(l => l == "未加锁"));
    }

    /// <summary>
    /// The list has indexes 0 to 5, so 9 points past its end. The fallback is written back to the
    /// store, and no state is saved for the weapon that does not exist.
    /// </summary>
    [Fact]
    public void A_saved_current_weapon_beyond_the_list_falls_back_to_the_first()
    {
        var store = new MemorySaveStore();
        store.Save(Constants.CurrWeaponIndex, 9);
        using var scene = Scene(store);
        Assert.Equal(0, store.Load(Constants.CurrWeaponIndex, -1));
        Assert.Equal(1, Shop(scene).weaponList[0].state);
        Assert.Equal(-1, store.Load(Constants.WeaponState(9), -1));
    }

    [Fact]
    public void Opening_slides_the_button_out_and_zooms_in_by_10_degrees_and_closing_undoes_both()
    {
        var store = new MemorySaveStore();
        store.Save(Constants.Level, 3);
        using var scene = Scene(store);
        var ui = scene.Game.uiCanvas;
        // Read before the shop opens, as the zoom is measured from this angle; a smaller field of
        // view is what brings the picture closer.
        var f = scene.Game.vCameraFieldofView;
        // From level 2 on the ability choice shows first; the shop may be opened over it.
        ui.abilityPanel.SetActive(true);
        ui.OpenWeaponPanel();
        scene.StepSeconds(0.5f);
        Assert.True(ui.weaponPanel.GameObject.ActiveSelf);
        Assert.False(ui.drawPanel.ActiveSelf);
        Assert.False(ui.tipsRoot.ActiveSelf);
        Assert.False(ui.abilityPanel.ActiveSelf);
        Assert.Equal(ShopUiBuilder.ButtonOutX, ui.btnWeapon.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(f - 10f, scene.Game.vCamera.Lens.FieldOfView, 0.01f);

        // Closing brings back the drawing panel and the tips but not the ability choice, although
        // that was showing when the shop opened.
        ui.CloseWeaponPanel();
        scene.StepSeconds(0.5f);
        Assert.False(ui.weaponPanel.GameObject.ActiveSelf);
        Assert.True(ui.drawPanel.ActiveSelf);
        Assert.True(ui.tipsRoot.ActiveSelf);
        Assert.False(ui.abilityPanel.ActiveSelf);
        Assert.Equal(ShopUiBuilder.ButtonRestX, ui.btnWeapon.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(f, scene.Game.vCamera.Lens.FieldOfView, 0.01f);
    }

    /// <summary>
    /// Uses real pointer input where the other tests call ClickBtn, so the layout and the hit test
    /// take part as well. Each press and its release have a frame between them, so the input is
    /// seen in both states.
    /// </summary>
    [Fact]
    public void A_click_on_a_card_through_the_pointer_buys_it()
    {
        var store = new MemorySaveStore();
        store.Save(Constants.CoinNum, 1000f);
        using var scene = Scene(store);
        var ui = scene.Game.uiCanvas;
        scene.Headless.Input.Press(Centre(ui.btnWeapon));
        scene.Step();
        scene.Headless.Input.Release();
        scene.StepSeconds(0.5f);
        Assert.True(ui.weaponPanel.GameObject.ActiveSelf);
        var card = Shop(scene).btnWeaponSelectList[1];
        scene.Headless.Input.Press(Centre(RectTransform.Of(card.GameObject)));
        scene.Step();
        scene.Headless.Input.Release();
        scene.Step(2);
        Assert.Equal(1, store.Load(Constants.CurrWeaponIndex, -1));
        // 1000 coins less the cleaver's 300.
        Assert.Equal(700f, scene.Game.coinNum);
        Assert.False(scene.Game.gameStart, "a press in the shop does not start the fight");
    }

    [Fact]
    public void Weapon_names_are_shown_in_the_current_language()
    {
        // The language is set before the first step, so the cards are filled in Chinese from the
        // start and no switch of a visible text is involved.
        using var scene = new FightScene(configure: host => host.Services.Get<ILocalization>().SetCurrentLanguage("Chinese"));
        scene.Step();
        var card = Shop(scene).btnWeaponSelectList[1].Transform.Find("TxtName")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("菜刀", card.Content);
    }

    /// <summary>
    /// The middle of the rectangle in screen coordinates, where the pointer presses: an X of 100
    /// with a width of 40 gives 120.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        var b = rect.ScreenBounds;
        return new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
    }
}

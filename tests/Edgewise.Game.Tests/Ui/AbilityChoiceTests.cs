/*
 * Runs the game scene headless and checks the card panel that comes between loading a level and
 * its draw pad: when it opens, what the cards hold, what a pick changes and how the panel closes.
 * A test builds a scene with AtLevel, may swap the offers through Pool, presses a card with
 * PickAbility and steps time past the 0.3 s bounce before it uses the pad. Pool must run before
 * the pick, as it deals the cards again. The later tests carry a pick into the fight and measure
 * its effect on coins and health.
 */
using Edgewise.Engine.Storage;
using Edgewise.Engine.Ui;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Content;
using Edgewise.Game.Content.Enemies;
using Edgewise.Game.Control;
using Edgewise.Game.Tests.Fight;
using Edgewise.Game.Ui.Ability;

namespace Edgewise.Game.Tests.Ui;

/// <summary>The ability choice before a level, as whole scenes stepped frame by frame.</summary>
public sealed class AbilityChoiceTests
{
    /// <summary>The game scene at a given level, 0.6 s in (the level allows play from 0.5 s).</summary>
    private static FightScene AtLevel(int level, int levelIndex = 1, int seed = 7)
    {
        // The level is saved before the scene is built, since the scene gets its starting level
        // from the store it is handed.
        var store = new MemorySaveStore();
        store.Save(Constants.Level, level);
        store.Save(Constants.LevelIndex, levelIndex);
        var scene = new FightScene(store, seed);
        scene.StepSeconds(0.6f);
        return scene;
    }

    /// <summary>
    /// The lookup goes through the panel object on each call, and it also works after a pick has
    /// switched the panel off.
    /// </summary>
    private static AbilityManager Manager(FightScene scene) => scene.Game.uiCanvas.abilityPanel.GetComponent<AbilityManager>()!;

    private static AbilityBtn Card(FightScene scene, int i) => Manager(scene).btnAbilityList[i].GetComponent<AbilityBtn>()!;

    /// <summary>
    /// The kind is not checked here, which lets a test offer one the game does not know, such as
    /// MoreLuck.
    /// </summary>
    private static AbilityProp Offer(string kind, float value) => new() { name = kind, value = value, skin = AbilityArt.Icon("heart"), btnSkin = AbilityArt.CardFace(Engine.Rendering.Color.White) };

    /// <summary>Puts the given pool on the panel and draws it again, as its first frame would.</summary>
    private static void Pool(FightScene scene, params AbilityProp[] offers)
    {
        // The panel has already dealt the shipped pool during the 0.6 s of AtLevel, so changing
        // the list alone would leave the old cards; DrawOffers deals the new one.
        Manager(scene).abilityPropList = offers;
        Manager(scene).DrawOffers();
    }

    [Fact]
    public void Level_1_opens_on_the_pad()
    {
        using var scene = AtLevel(1, 0);
        var ui = scene.Game.uiCanvas;
        Assert.False(ui.abilityPanel.ActiveSelf);
        Assert.True(ui.drawPanel.ActiveSelf);
        Assert.True(ui.tipsRoot.ActiveSelf);
        scene.PressPad();
        Assert.True(scene.Game.gameStart);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void From_level_2_the_level_opens_on_the_cards_and_a_pick_opens_the_pad(int level)
    {
        using var scene = AtLevel(level);
        var ui = scene.Game.uiCanvas;
        Assert.True(ui.abilityPanel.ActiveSelf);
        Assert.False(ui.drawPanel.ActiveSelf);
        Assert.True(ui.StageRoot.GameObject.ActiveSelf);
        Assert.True(ui.btnSetting!.ActiveSelf);
        // Every card carries an offer of the shipped pool, each a different one, and says what it gives.
        var cards = Enumerable.Range(0, AbilityPanelBuilder.CardCount).Select(i => Card(scene, i)).ToList();
        Assert.All(cards, c => Assert.True(AbilityKinds.IsKnown(c.abilityName)));
        Assert.All(cards, c => Assert.False(string.IsNullOrWhiteSpace(c.txtDes!.Content)));
        // Kind and value together must differ: a MoreHp of 1 beside a MoreHp of 2 would pass.
        Assert.Equal(cards.Count, cards.Select(c => (c.abilityName, c.value)).Distinct().Count());

        // A press where the pad will be does nothing while the cards show.
        scene.PressPad();
        // Ends this press, so that the PressPad at the end is a new one and not a finger still
        // held down.
        scene.Release();
        Assert.False(scene.Game.gameStart);

        scene.PickAbility(1);
        // The choice is recorded by the press itself, while the swap from cards to pad waits for
        // the bounce to end.
        Assert.Same(cards[1], Manager(scene).Chosen);
        Assert.True(ui.abilityPanel.ActiveSelf, "the card bounces for 0.3 s first");
        scene.StepSeconds(0.3f);
        Assert.False(ui.abilityPanel.ActiveSelf);
        Assert.True(ui.drawPanel.ActiveSelf);
        Assert.True(ui.tipsRoot.ActiveSelf);
        Assert.False(ui.btnSetting.ActiveSelf);
        Assert.True(ui.btnWeapon.GameObject.ActiveSelf);
        // One heavy pulse in all: neither the blocked press on the pad nor the closing panel adds
        // another.
        Assert.Equal(HapticsOf(scene), [Engine.Services.HapticKind.Heavy]);
        // The badge carries the card's icon up to its place under the stage markers.
        scene.StepSeconds(0.4f);
        var badge = ui.imgAbility!;
        Assert.Same(cards[1].skin, badge.GameObject.GetComponent<Image>()!.Sprite);
        Assert.Same(cards[1].skin, ui.imgFailAbility!.GameObject.GetComponent<Image>()!.Sprite);
        Assert.Equal(1f, badge.LocalScale.X, 3);
        Assert.Equal(AbilityBtn.BadgeHome, badge.Transform.LocalPosition);

        scene.PressPad();
        Assert.True(scene.Game.gameStart);
        Assert.Empty(scene.Host.HookErrors);
    }

    private static List<Engine.Services.HapticKind> HapticsOf(FightScene scene) => scene.Haptics.Pulses.ToList();

    /// <summary>
    /// One draw says nothing about order, so twelve seeds are tried, and at least two of the 6
    /// possible orders have to turn up.
    /// </summary>
    [Fact]
    public void As_many_offers_as_cards_puts_each_offer_on_exactly_one_card_in_random_order()
    {
        var orders = new HashSet<string>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var scene = AtLevel(2, seed: seed);
            Pool(scene, Offer(AbilityKinds.MoreHp, 1f), Offer(AbilityKinds.MoreDamge, 1f), Offer(AbilityKinds.AddHp, 1f));
            var names = Enumerable.Range(0, 3).Select(i => Card(scene, i).abilityName).ToList();
            Assert.Equal(3, names.Distinct().Count());
            orders.Add(string.Join(",", names));
        }
        Assert.True(orders.Count > 1, "the order changes from draw to draw");
    }

    /// <summary>
    /// The first two cards hold both offers in either order, and the third falls back to offer 0.
    /// The names are sorted before comparing, so the order of the draw does not matter.
    /// </summary>
    [Fact]
    public void More_cards_than_offers_gives_the_extra_cards_the_first_offer()
    {
        using var scene = AtLevel(2);
        Pool(scene, Offer(AbilityKinds.MoreHp, 1f), Offer(AbilityKinds.MoreMoney, 5f));
        Assert.Equal(new[] { AbilityKinds.MoreHp, AbilityKinds.MoreMoney }, new[] { Card(scene, 0).abilityName, Card(scene, 1).abilityName }.Order());
        Assert.Equal(AbilityKinds.MoreHp, Card(scene, 2).abilityName);
    }

    /// <summary>
    /// All three offers are alike, so card 0 holds the unknown kind whatever the draw.
    /// </summary>
    [Fact]
    public void An_unknown_kind_changes_no_bonus_but_still_shows_its_icon_and_closes_the_panel()
    {
        using var scene = AtLevel(2);
        Pool(scene, Offer("MoreLuck", 3f), Offer("MoreLuck", 3f), Offer("MoreLuck", 3f));
        var hip = scene.Hip;
        var (hp, attack, size) = (hip.hp, hip.attackvalue, hip.ability.weaponSize);
        scene.PickAbility(0);
        scene.StepSeconds(0.35f);
        Assert.False(scene.Game.uiCanvas.abilityPanel.ActiveSelf);
        Assert.True(scene.Game.uiCanvas.drawPanel.ActiveSelf);
        Assert.Equal((hp, attack, size), (hip.hp, hip.attackvalue, hip.ability.weaponSize));
        Assert.Same(Card(scene, 0).skin, scene.Game.uiCanvas.imgAbility!.GameObject.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// A pool of one offer fills all three cards with it, so picking card 2 gives the kind under
    /// test. The checks step no further time after the press, so the bonus must not wait for the
    /// bounce to end.
    /// </summary>
    [Theory]
    [InlineData(AbilityKinds.MoreHp, 2f)]
    [InlineData(AbilityKinds.MoreDamge, 1f)]
    [InlineData(AbilityKinds.WeaponSize, 1.5f)]
    public void A_pick_gives_the_hero_its_bonus(string kind, float value)
    {
        using var scene = AtLevel(2);
        Pool(scene, Offer(kind, value));
        var hip = scene.Hip;
        // Below full health, so that MoreHp shows both effects: the maximum goes from 3 to 5 and
        // the current health from 2 to 4, not up to full.
        hip.currHp = 2f;
        scene.PickAbility(2);
        switch (kind)
        {
            case AbilityKinds.MoreHp:
                Assert.Equal(5f, hip.hp);
                Assert.Equal(4f, hip.currHp);
                // The bar grows with the maximum: 5 over the starting 3 gives a scale of about
                // 1.667.
                Assert.Equal(5f / 3f, hip.hpSprite.Transform.LocalScale.X, 4);
                Assert.True(hip.hpSprite.ActiveSelf, "the longer bar shows at once");
                break;
            case AbilityKinds.MoreDamge:
                Assert.Equal(2f, hip.attackvalue);
                break;
            default:
                Assert.Equal(new System.Numerics.Vector3(1.5f), hip.weapon.Transform.LocalScale);
                break;
        }
    }

    [Fact]
    public void A_second_press_during_the_bounce_changes_nothing()
    {
        using var scene = AtLevel(2);
        Pool(scene, Offer(AbilityKinds.MoreHp, 1f), Offer(AbilityKinds.MoreDamge, 1f), Offer(AbilityKinds.AddHp, 1f));
        // The draw is random, so the MoreHp card is looked up; if cards 0 and 1 do not have it,
        // card 2 must.
        var hp = Card(scene, 0).abilityName == AbilityKinds.MoreHp ? 0 : Card(scene, 1).abilityName == AbilityKinds.MoreHp ? 1 : 2;
        var hip = scene.Hip;
        scene.PickAbility(hp);
        Assert.Equal(4f, hip.hp);
        // The same card again, another card, and the press called straight from code: none counts.
        scene.PickAbility(hp);
        scene.PickAbility((hp + 1) % 3);
        Card(scene, hp).SelectAbility();
        Assert.Equal(4f, hip.hp);
        Assert.Equal(4f, hip.currHp);
        // The other card pressed gives either damage or healing, so these two values show that its
        // bonus was not added.
        Assert.Equal(1f, hip.attackvalue);
        Assert.Equal(0f, hip.ability.addHp);
        scene.StepSeconds(1f);
        Assert.Single(scene.Haptics.Pulses);
        Assert.False(scene.Game.uiCanvas.abilityPanel.ActiveSelf);
    }

    [Fact]
    public void A_money_pick_of_2_5_makes_an_enemy_throw_13_coins_and_a_boss_33()
    {
        using var scene = AtLevel(2);
        Pool(scene, Offer(AbilityKinds.MoreMoney, 2.5f));
        scene.PickAbility(0);
        scene.StepSeconds(0.35f);
        scene.PressPad();
        var root = scene.Game.currLevelScript.stageList[0].Transform.Find("EnemyRoot")!;
        // Boss is a kind of Enemy and would be found as well, so it is filtered out.
        var enemy = root.GameObject.GetComponentsInChildren<Enemy>().First(e => e is not Boss);
        // A boss beside the enemy keeps the stage open once the enemy is down.
        var boss = BossPrefab.Build(scene.Host, root, new System.Numerics.Vector3(6f, 0f, 0f), 20f).GetComponentInChildren<Boss>()!;
        // Neither is hit before its knifePoint can attack. The wait gives up after 240 frames, and
        // the assert then fails.
        Assert.True(scene.Headless.StepUntil(() => enemy.knifePoint.canAttack && boss.knifePoint.canAttack, 240));
        var before = scene.Game.coinNum;
        enemy.Damge(100f);
        scene.StepSeconds(1.2f);
        Assert.Equal(13, CoinsSeen(scene, before));

        // Coins of the first enemy must not count for the boss. If 8 of its 13 are collected and 5
        // still lie there, all 13 are in this figure, and the later difference holds the boss's
        // coins alone.
        before = scene.Game.coinNum + CoinsLying(scene);
        boss.Damge(100f);
        scene.StepSeconds(3f);
        Assert.Equal(33, CoinsSeen(scene, before));
    }

    /// <summary>
    /// The first hit takes the enemy from 2 to 1 and heals the hero from 1 to 2. The second takes
    /// the enemy to 0, and the hero must stay at 2.
    /// </summary>
    [Fact]
    public void A_heal_pick_heals_on_a_survived_hit_and_not_on_the_lethal_one()
    {
        using var scene = AtLevel(2);
        Pool(scene, Offer(AbilityKinds.AddHp, 1f));
        scene.PickAbility(0);
        scene.StepSeconds(0.35f);
        scene.PressPad();
        var hip = scene.Hip;
        hip.currHp = 1f;
        var enemy = scene.Game.currLevelScript.stageList[0].Transform.Find("EnemyRoot")!.GameObject.GetComponentsInChildren<Enemy>().First(e => e is not Boss);
        enemy.totalHp = 2f;
        enemy.hp = 2f;
        enemy.Damge(1f);
        Assert.Equal(2f, hip.currHp);
        scene.StepSeconds(0.45f);
        enemy.Damge(1f);
        Assert.Equal(0f, enemy.hp);
        Assert.Equal(2f, hip.currHp);
    }

    /// <summary>
    /// Looks only at the scene's root objects. Destroyed coins are left out, or a collected one
    /// could count both here and in coinNum.
    /// </summary>
    private static int CoinsLying(FightScene scene) =>
        scene.Host.Scenes.ActiveScene.Roots.Count(r => !r.IsDestroyed && r.GetComponent<Coin>() is not null);

    /// <summary>
    /// A collected coin moves from the lying count into coinNum, so the sum stays the same however
    /// far the collecting has got.
    /// </summary>
    private static int CoinsSeen(FightScene scene, float countedBefore) => CoinsLying(scene) + (int)(scene.Game.coinNum - countedBefore);
}

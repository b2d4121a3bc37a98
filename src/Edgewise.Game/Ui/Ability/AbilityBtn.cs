using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Combat;
using Edgewise.Game.Control;

namespace Edgewise.Game.Ui.Ability;

/// <summary>
/// One offer card of the ability choice: shows the offer it was given and, when pressed, gives the hero its bonus,
/// flies the bonus icon up to the HUD and, after a short bounce, opens the draw pad.
/// </summary>
public sealed class AbilityBtn : Component
{
    /// <summary>Where the chosen ability's badge settles in its holder (placed so that this is under the stage markers).</summary>
    public static readonly Vector3 BadgeHome = new(0f, 600f, 0f);

    public Image img = null!;
    public float value;
    public string abilityName = "";
    public Sprite? skin;

    /// <summary>The card's picture of the bonus, its headline and its words.</summary>
    public Image? imgIcon;
    public Text? txtTitle;
    public Text? txtDes;

    /// <summary>The panel that owns the card; it decides whether a press may still take the choice.</summary>
    public AbilityManager? manager;

    protected override void OnCreate()
    {
        img = GetComponent<Image>()!;
    }

    /// <summary>Puts an offer on the card.</summary>
    public void SetAbility(Sprite? btnSkin, Sprite? skin, string abName, float value)
    {
        img.Sprite = btnSkin;
        this.value = value;
        abilityName = abName;
        this.skin = skin;
        if (imgIcon is not null) imgIcon.Sprite = skin;
        if (txtTitle is not null) txtTitle.Content = AbilityTexts.Title(abName);
        if (txtDes is not null) txtDes.Content = AbilityTexts.Describe(abName, value);
    }

    /// <summary>The card's press. Only the first press on the panel counts: a second one during the bounce would add an additive bonus twice.</summary>
    public void SelectAbility()
    {
        if (manager is not null && !manager.TakeChoice(this)) return;
        var game = GameManager.Instance!;
        var ui = game.uiCanvas;
        Transform.TweenLocalScale(this, 1.1f, 0.15f).SetLoops(2, LoopType.Yoyo).OnComplete(ui.ClickStart);

        var hip = game.player.GetComponent<PlayerHip>()!;
        AbilityKinds.Write(hip.ability, abilityName, value);

        if (ui.imgAbility is { } badge)
        {
            SetSprite(badge, skin);
            if (badge.Transform.Find("TxtAbility")?.GameObject.GetComponent<Text>() is { } label)
            {
                label.Content = AbilityTexts.Short(abilityName, value);
            }
            badge.Transform.Position = Transform.Position + Vector3.UnitY * 10f;
            var fly = badge.Transform;
            fly.TweenLocalScale(this, 1f, 0.3f).SetEase(Ease.OutBack)
                .OnComplete(() => fly.TweenLocalPosition(fly.GameObject, BadgeHome, 0.3f));
        }
        if (ui.imgFailAbility is { } failBadge) SetSprite(failBadge, skin);

        var hpBefore = hip.hp;
        hip.SetPlayerAbility();
        if (hip.hp > hpBefore && hpBefore > 0f) ShowLongerBar(hip, hip.hp / hpBefore);
    }

    /// <summary>More hit points make the hero's bar longer by as much, shown for a moment so the player sees it grow.</summary>
    private static void ShowLongerBar(PlayerHip hip, float factor)
    {
        var bar = hip.hpSprite.Transform;
        bar.LocalScale = bar.LocalScale with { X = bar.LocalScale.X * factor };
        hip.ChangeHp(0f);
    }

    private static void SetSprite(RectTransform target, Sprite? sprite)
    {
        if (target.GameObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
    }
}

using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Ui;
using Edgewise.Game.Ui.Ability;

namespace Edgewise.Game.Content;

/// <summary>
/// Fills the interface's ability panel: a headline, three offer cards over a light dim, and the two places the
/// chosen bonus shows afterwards (the badge under the stage markers and the icon on the fail panel).
/// </summary>
public static class AbilityPanelBuilder
{
    public const int CardCount = 3;

    /// <summary>Centre-to-centre distance of the cards on the 1080-wide canvas.</summary>
    public const float CardPitch = 350f;

    /// <summary>Where the badge's holder sits below the canvas centre.</summary>
    public const float BadgeHolderY = -170f;

    /// <summary>The offer pool as the panel uses it: each entry with its painted icon and card face.</summary>
    public static AbilityProp[] Props(IReadOnlyList<AbilityOffer> offers) =>
        offers.Select(o => new AbilityProp { name = o.Kind, value = o.Value, skin = AbilityArt.Icon(o.Icon), btnSkin = AbilityArt.CardFace(o.Face) }).ToArray();

    public static AbilityManager Build(GameHost host, UICanvas ui, IReadOnlyList<AbilityOffer> offers)
    {
        var panel = RectTransform.Of(ui.abilityPanel);
        UiKit.WindowDim(host, panel, new Color(0.05f, 0.06f, 0.12f, 0.42f), raycast: false);
        UiKit.Text(host, "TxtAbilityTitle", panel, AbilityTexts.PanelTitle, 96f, new Vector2(0f, 420f), new Vector2(1000f, 130f), Color.FromHex("#ffd84d"));
        UiKit.Text(host, "TxtAbilityHint", panel, AbilityTexts.PanelHint, 46f, new Vector2(0f, 320f), new Vector2(1000f, 70f));

        ui.abilityPanel.AddComponent<CanvasGroup>();
        ui.abilityPanel.AddComponent<FadeIn>();
        var manager = ui.abilityPanel.AddComponent<AbilityManager>();
        manager.abilityPropList = Props(offers);
        manager.btnAbilityList = new GameObject[CardCount];
        for (var i = 0; i < CardCount; i++)
        {
            manager.btnAbilityList[i] = Card(host, panel, i);
        }

        // The badge: drawn above the panel (the level display comes later), so it can fly from the card it
        // was chosen on. Clear until a bonus is chosen, and grown in by the choice. The choice moves it to
        // (0, 600) in its holder, which sits low enough for that to be under the stage markers.
        var holder = UiKit.Rect(host, "AbilityBadgeRoot", ui.levelInfoRoot, new Vector2(0.5f, 0.5f), new Vector2(0f, BadgeHolderY), Vector2.Zero);
        var badge = UiKit.Rect(host, "ImgAbility", holder, new Vector2(0.5f, 0.5f), new Vector2(AbilityBtn.BadgeHome.X, AbilityBtn.BadgeHome.Y), new Vector2(130f, 130f));
        var badgeImage = UiKit.Image(badge, null, Color.Clear);
        badgeImage.PreserveAspect = true;
        UiKit.Text(host, "TxtAbility", badge, "", 40f, new Vector2(0f, -92f), new Vector2(360f, 60f), Color.FromHex("#ffd84d"));
        badge.LocalScale = Vector3.Zero;
        ui.imgAbility = badge;

        var failBadge = UiKit.Rect(host, "ImgFailAbility", ui.failPanel, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(130f, 130f));
        UiKit.Image(failBadge, null, Color.Clear).PreserveAspect = true;
        ui.imgFailAbility = failBadge;
        return manager;
    }

    private static GameObject Card(GameHost host, RectTransform panel, int index)
    {
        var x = (index - (CardCount - 1) / 2f) * CardPitch;
        var size = new Vector2(AbilityArt.CardWidth, AbilityArt.CardHeight);
        var card = UiKit.Rect(host, "BtnAbility" + index, panel, new Vector2(0.5f, 0.5f), new Vector2(x, -20f), size);
        var face = UiKit.Image(card, null, Color.White, raycast: true);
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var ability = card.GameObject.AddComponent<AbilityBtn>();
        button.OnClick.AddListener(ability.SelectAbility);

        // The band holds the icon and the headline; the light strip below holds the words.
        var bandTop = size.Y / 2f - 20f;
        var bandBottom = size.Y / 2f - 20f - (size.Y - 40f) * AbilityArt.BandShare;
        var icon = UiKit.Rect(host, "ImgIcon", card, new Vector2(0.5f, 0.5f), new Vector2(0f, bandTop - 135f), new Vector2(170f, 170f));
        ability.imgIcon = UiKit.Image(icon, null, Color.White);
        ability.imgIcon.PreserveAspect = true;
        icon.Transform.TweenLocalY(icon.GameObject, bandTop - 120f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        ability.txtTitle = UiKit.Text(host, "TxtTitle", card, "", 40f, new Vector2(0f, bandBottom + 45f), new Vector2(size.X - 30f, 64f));
        var words = UiKit.Text(host, "TxtDes", card, "", 38f, new Vector2(0f, (bandBottom - size.Y / 2f) / 2f + 4f), new Vector2(size.X - 44f, -bandBottom + size.Y / 2f - 40f), UiKit.Ink);
        words.Outline = false;
        words.Shadow = false;
        words.Wrap = true;
        ability.txtDes = words;
        return card.GameObject;
    }
}

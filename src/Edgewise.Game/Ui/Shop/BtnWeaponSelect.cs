using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Combat;
using Edgewise.Game.Control;
using Edgewise.Game.Services;

namespace Edgewise.Game.Ui.Shop;

/// <summary>
/// One slot of the weapon shop: buys its weapon when the balance covers the price, selects it when it is owned,
/// and in every case puts the saved current weapon into the hero's hand.
/// </summary>
public sealed class BtnWeaponSelect : Component
{
    public GameObject txtPrice = null!;
    public GameObject skin = null!;
    public GameObject selectBg = null!;
    public GameObject unlock = null!;
    public int index;
    public float coin;
    public int state;

    /// <summary>The lock over a weapon not owned yet; shown and hidden by the refresh.</summary>
    public GameObject? lockMark;

    /// <summary>The burst played behind the card when its weapon is bought.</summary>
    public GameObject? buyBurst;

    private Color? _priceColor;
    private WatcherHandle? _priceBack;

    private static GameManager Game => GameManager.Instance!;

    public void ClickBtn()
    {
        var stored = SaveData.GetInt(Constants.WeaponState(index), -1);
        if (stored == -1 && Game.coinNum < coin)
        {
            Log.Info("未加锁");
            Refused();
        }
        else if (stored == -1)
        {
            Game.coinNum -= coin;
            SaveData.SetFloat(Constants.CoinNum, Game.coinNum);
            Game.uiCanvas.txtCoin.Content = Game.coinNum.ToString("F0", CultureInfo.InvariantCulture);
            SaveData.SetInt(Constants.CurrWeaponIndex, index);
            SaveData.SetInt(Constants.WeaponState(index), 1);
            Game.uiCanvas.weaponPanel.GameObject.GetComponent<WeaponManager>()!.InitWeaponPanel();
            Bought();
        }
        else if (stored == 1)
        {
            Log.Info("已选择");
            SaveData.SetInt(Constants.CurrWeaponIndex, index);
            Game.uiCanvas.weaponPanel.GameObject.GetComponent<WeaponManager>()!.InitWeaponPanel();
        }
        Game.player.GetComponent<PlayerHip>()!.ChangeWeapon();
    }

    /// <summary>The pop of a purchase: the card swells and settles, a glow bursts behind it, the coin counter bounces.</summary>
    private void Bought()
    {
        UtilTool.Taptic(2);
        SoundManager.Instance?.PlaySound(SoundId.MoneyDrop);
        this.KillTweens(complete: true);
        Transform.LocalScale = Vector3.One;
        this.NewSequence()
            .Append(Transform.TweenLocalScale(this, 1.18f, 0.12f).SetEase(Ease.OutQuad))
            .Append(Transform.TweenLocalScale(this, 1f, 0.35f).SetEase(Ease.OutBack));
        if (buyBurst is { } burst)
        {
            burst.SetActive(true);
            burst.Transform.LocalScale = new Vector3(0.4f);
            var image = burst.GetComponent<Image>()!;
            var color = image.Color;
            burst.Transform.TweenLocalScale(this, 1.6f, 0.45f).SetEase(Ease.OutQuad);
            this.TweenFloat(1f, 0f, 0.45f, a => image.Color = color.WithAlpha(a)).OnComplete(() =>
            {
                image.Color = color.WithAlpha(1f);
                burst.SetActive(false);
            });
        }
        var counter = Game.uiCanvas.txtCoin.Transform.Parent;
        if (counter is not null)
        {
            counter.LocalScale = Vector3.One;
            this.NewSequence()
                .Append(counter.TweenLocalScale(this, 1.2f, 0.1f))
                .Append(counter.TweenLocalScale(this, 1f, 0.25f).SetEase(Ease.OutBack));
        }
    }

    /// <summary>Too few coins: the card shakes its head and the price blinks red. No message: the price says why.</summary>
    private void Refused()
    {
        UtilTool.Taptic(1);
        SoundManager.Instance?.PlaySound(SoundId.Press);
        var x = Transform.LocalPosition.X;
        this.KillTweens(complete: true);
        var seq = this.NewSequence();
        foreach (var dx in (ReadOnlySpan<float>)[-18f, 16f, -12f, 8f, 0f]) seq.Append(Transform.TweenLocalX(this, x + dx, 0.05f));
        if (txtPrice.GetComponent<Text>() is { } price)
        {
            // Taken once, so a second refusal while the price is still red does not make red the normal colour.
            _priceColor ??= price.Color;
            price.Color = RefusedRed;
            if (_priceBack is { } pending) Host.Timing.Cancel(pending);
            _priceBack = After(0.45f, () => price.Color = _priceColor.Value);
        }
    }

    private static readonly Color RefusedRed = Color.FromHex("#ff4d4f");
}

using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Ui.Shop;

namespace Edgewise.Game.Ui;

// The new-weapon offer of the success panel: the first locked weapon, turning in front of turning light rays,
// for a rewarded video.
public sealed partial class UICanvas
{
    /// <summary>The camera that draws the offered weapon into <see cref="newWeaponPanel"/>.</summary>
    public GameObject newWeaponCamera = null!;

    /// <summary>Display models of the weapons, by weapon index.</summary>
    public ObjectTemplate[] newWeaponListPrefabs = [];

    public RectTransform newWeaponPanel = null!;

    /// <summary>
    /// Where the display model is made: a point of the world seen only by <see cref="newWeaponCamera"/>, because
    /// an interface element has no place in the world for a mesh to stand.
    /// </summary>
    public Transform newWeaponRoot = null!;

    public RectTransform btnGetit = null!;
    public RectTransform btnLostit = null!;
    public RectTransform imgLight = null!;

    /// <summary>The name of the weapon on offer, on the offer's card.</summary>
    public Text? txtNewWeaponName;

    /// <summary>The label over the progress bar.</summary>
    private Text? BarLabel => successPanel.Transform.Find("TxtNewWeapon")?.GameObject.GetComponent<Text>();

    /// <summary>Says what the bar is filling towards: the next locked weapon, or nothing when every weapon is owned.</summary>
    private void LabelProgressBar()
    {
        if (BarLabel is not { } label) return;
        var next = WeaponShop.FirstLocked();
        label.Content = next < 0
            ? Loc.Text(ShopTexts.AllOwned)
            : Loc.Format(ShopTexts.NextWeapon, ShopTexts.WeaponName(WeaponShop.weaponList[next].name));
    }

    private void OfferStep()
    {
        if (weaponProcess != 1f)
        {
            ShowNext();
            return;
        }
        wIndex = -1;
        wIndex = WeaponShop.FirstLocked();
        if (wIndex == -1)
        {
            ShowNext();
            return;
        }
        if (BarLabel is { } label) label.Content = Loc.Text(ShopTexts.Unlocked);
        if (txtNewWeaponName is { } name) name.Content = ShopTexts.WeaponName(WeaponShop.weaponList[wIndex].name);
        newWeaponPanel.GameObject.SetActive(true);
        imgLight.Transform.TweenLocalRotation(this, new System.Numerics.Vector3(0f, 0f, 90f), 1f).SetLoops(-1, LoopType.Incremental);
        var model = newWeaponListPrefabs[wIndex].Instantiate(Host, newWeaponRoot);
        model.Transform.TweenLocalRotation(this, new System.Numerics.Vector3(0f, 90f, 0f), 1f).SetLoops(-1, LoopType.Incremental);
        btnGetit.Transform.TweenLocalScale(this, 1f, 0.3f).OnComplete(() =>
            btnGetit.Transform.TweenLocalScale(this, 1.1f, 0.3f).SetLoops(-1, LoopType.Yoyo));
        this.NewSequence().AppendInterval(2f).Append(btnLostit.Transform.TweenLocalScale(this, 1f, 0.3f).SetEase(Ease.OutBack));
        newWeaponCamera.SetActive(true);
    }

    private void ShowNext() => btnNext.Transform.TweenLocalScale(this, 1f, 0.2f).SetEase(Ease.OutBack);

    /// <summary>The take button: asks for a rewarded video and pays the weapon when its flag comes up.</summary>
    public void WatchVideoGetWeapon() =>
        RewardedVideo.Request(this, Control(btnGetit), Control(btnLostit), Constants.NewWeaponScene, Constants.NewWeaponSceneSuccess, WatchVideoGetWeaponSuccess);

    public void WatchVideoGetWeaponSuccess()
    {
        Control(btnGetit).Interactable = false;
        Control(btnLostit).Interactable = false;
        var won = wIndex;
        this.NewSequence().AppendInterval(0.5f).AppendCallback(() =>
        {
            SaveData.SetFloat(Constants.WeaponProcess, 0f);
            SaveData.SetInt(Constants.CurrWeaponIndex, won);
            SaveData.SetInt(Constants.WeaponState(won), 1);
            Host.Scenes.LoadScene(Constants.GameScene);
        });
    }

    /// <summary>The decline button: the weapon stays locked and the bar starts again from empty.</summary>
    public void ClickLostIt()
    {
        SaveData.SetFloat(Constants.WeaponProcess, 0f);
        Host.Scenes.LoadScene(Constants.GameScene);
    }
}

using System.Globalization;
using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;

namespace Edgewise.Game.Ui;

/// <summary>
/// The game scene's interface: the in-level display (chapter, coins, stage markers, draw pad and its tip),
/// the success panel with the weapon-progress bar, and the fail panel with its revive and retry.
/// </summary>
public sealed partial class UICanvas : Component, IFrameUpdate
{
    public GameObject drawPanel = null!;
    public GameObject abilityPanel = null!;
    public GameObject tipsRoot = null!;
    public Text txtLevel = null!;
    public Text txtCoin = null!;
    public RectTransform? imgAbility;
    public RectTransform StageRoot = null!;
    /// <summary>The settings button (it carries the settings panel's <c>SettingScript</c>).</summary>
    public GameObject? btnSetting;
    public RectTransform levelInfoRoot = null!;
    /// <summary>The weapon-shop button.</summary>
    public RectTransform btnWeapon = null!;
    public RectTransform successPanel = null!;
    public RectTransform imgSuccessTitle = null!;
    public RectTransform imgWeaponProcess = null!;
    public RectTransform imgWeaponCurrProcess = null!;
    public RectTransform txtWeaponProcess = null!;
    public RectTransform btnNext = null!;
    public float weaponProcess;
    public int wIndex = -1;
    public RectTransform failPanel = null!;
    public RectTransform failStageRoot = null!;
    public RectTransform? imgFailAbility;
    public RectTransform txtFailTitle = null!;
    public RectTransform txtFailDes = null!;
    public RectTransform btnFuhuo = null!;
    public RectTransform btnTryagin = null!;

    private static GameManager Game => GameManager.Instance!;

    protected override void OnStart()
    {
        var chapter = Loc.Format("hud.chapter", Game.level);
        txtLevel.Content = chapter;
        imgSuccessTitle.Transform.Find("TxtSuccessLevel")!.GameObject.GetComponent<Text>()!.Content = chapter;
        weaponProcess = SaveData.GetFloat(Constants.WeaponProcess, 0f);
        txtCoin.Content = Game.coinNum.ToString("F0", CultureInfo.InvariantCulture);
        WeaponShop.InitWeaponPanel();
        if (Game.level < 2)
        {
            abilityPanel.SetActive(false);
            drawPanel.SetActive(true);
            tipsRoot.SetActive(true);
        }
        else
        {
            abilityPanel.SetActive(true);
            drawPanel.SetActive(false);
            StageRoot.GameObject.SetActive(true);
        }
        var stages = Game.currLevelScript.stageList.Length;
        for (var i = 0; i < stages; i++)
        {
            StageRoot.Transform.GetChild(i).GameObject.SetActive(true);
            failStageRoot.Transform.GetChild(i).GameObject.SetActive(true);
        }
        SetStage();
    }

    /// <summary>Shows the reached mark of every stage up to the current one.</summary>
    public void SetStage()
    {
        var upTo = Math.Min(Game.currLevelScript.stageIndex, StageRoot.Transform.ChildCount - 1);
        for (var i = 0; i <= upTo; i++) StageRoot.Transform.GetChild(i).GetChild(0).GameObject.SetActive(true);
    }

    public void ShowDrawPanel() => drawPanel.SetActive(true);

    public void Update()
    {
        if (DebugMode.Enabled && Input.GetKeyDown(Key.S)) ShowSuccessPanel();
    }

    public void ShowSuccessPanel()
    {
        successPanel.GameObject.SetActive(true);
        // As on the fail panel: the chapter title and the bonus badge would peek out around the banner.
        levelInfoRoot.GameObject.SetActive(false);
        weaponProcess += Game.level == 2 ? 1.15f : 0.15f;
        weaponProcess = Math.Clamp(weaponProcess, 0f, 1f);
        SaveData.SetFloat(Constants.WeaponProcess, weaponProcess);
        LabelProgressBar();
        var group = successPanel.GameObject.GetComponent<CanvasGroup>()!;
        this.TweenFloat(0f, 1f, 0.3f, a => group.Alpha = a).OnComplete(() =>
        {
            imgSuccessTitle.Transform.TweenLocalY(this, 600f, 0.5f).SetEase(Ease.OutBack);
            var fill = imgWeaponCurrProcess.GameObject.GetComponent<Image>()!;
            var text = txtWeaponProcess.GameObject.GetComponent<Text>()!;
            this.TweenFloat(0f, weaponProcess, 0.3f, v =>
            {
                fill.FillAmount = v;
                text.Content = (v * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";
            }).OnComplete(OfferStep);
        });
    }

    public void ClickNext() => Host.Scenes.LoadScene(Constants.GameScene);

    public void ShowFailPanel()
    {
        failPanel.GameObject.SetActive(true);
        levelInfoRoot.GameObject.SetActive(false);
        var upTo = Math.Min(Game.currLevelScript.stageIndex, failStageRoot.Transform.ChildCount - 1);
        for (var i = 0; i <= upTo; i++) failStageRoot.Transform.GetChild(i).GetChild(0).GameObject.SetActive(true);
        // The panel's group owns the moves in, so that a close can stop the ones still running.
        var group = failPanel.GameObject.GetComponent<CanvasGroup>()!;
        group.TweenFloat(0f, 1f, 0.3f, a => group.Alpha = a).OnComplete(() =>
        {
            txtFailTitle.Transform.TweenLocalX(group, 0f, 0.5f).SetEase(Ease.OutBack);
            txtFailDes.Transform.TweenLocalX(group, 0f, 0.5f).SetEase(Ease.OutBack);
            btnFuhuo.Transform.TweenLocalScale(group, 1f, 0.3f).SetEase(Ease.OutBack);
            group.NewSequence().AppendInterval(2f).Append(btnTryagin.Transform.TweenLocalScale(group, 1f, 0.3f));
        });
    }

    /// <summary>Hides the fail panel and puts it back in its resting state.</summary>
    public void CloseFailPanel()
    {
        // A revive taken while the panel was still moving in: the rest of that move would undo the resting state
        // (and grow the retry button while hidden), so the next loss would not open from rest.
        failPanel.GameObject.GetComponent<CanvasGroup>()!.KillTweens();
        failPanel.GameObject.SetActive(false);
        levelInfoRoot.GameObject.SetActive(true);
        failPanel.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        txtFailTitle.Transform.TweenLocalX(this, -1000f, 0f);
        txtFailDes.Transform.TweenLocalX(this, 1000f, 0f);
        btnFuhuo.Transform.TweenLocalScale(this, 0f, 0f);
        btnTryagin.Transform.TweenLocalScale(this, 0f, 0f);
    }

    public void ClickTryAgain() => Host.Scenes.LoadScene(Constants.GameScene);
}

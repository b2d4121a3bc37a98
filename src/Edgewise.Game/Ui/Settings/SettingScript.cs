using Edgewise.Engine.Logging;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Services;

namespace Edgewise.Game.Ui.Settings;

/// <summary>
/// The settings panel behind the HUD's settings button: a sound switch, a vibration switch and the privacy-policy
/// link. Both switches are saved flags; vibration gates every haptic pulse, sound sets both volumes to full or
/// to silence. One per game scene.
/// </summary>
public sealed class SettingScript : Component
{
    /// <summary>How far left "Bg" waits while the panel is closed.</summary>
    public const float ClosedX = -1300f;

    public const float SlideSeconds = 0.3f;

    private static readonly InstanceSlot<SettingScript> _instance = new();

    public GameObject settingPanel = null!;
    public Button btnSetting = null!;
    public Button btnClose = null!;
    public Toggle tglSound = null!;
    public Toggle tglVib = null!;
    public bool isSound;
    public bool isVib;

    private Tween _fade;
    private Tween _slide;
    private Sequence _closing;

    public static SettingScript? Instance => _instance.Value;

    private CanvasGroup Group => settingPanel.GetComponent<CanvasGroup>()!;

    private Transform Bg => settingPanel.Transform.Find("Bg")!;

    protected override void OnCreate()
    {
        btnSetting = GetComponent<Button>()!;
        if (!_instance.TryRegister(this))
        {
            GameObject.Destroy();
            return;
        }
        isVib = SaveData.GetBool(Constants.Vibate, true);
        isSound = SaveData.GetBool(Constants.Sound, true);
        // Quietly: a scene load must neither pulse nor save.
        tglVib.SetIsOnWithoutNotify(isVib);
        tglSound.SetIsOnWithoutNotify(isSound);
    }

    public void OpenSetting()
    {
        // A close still sliding out would hide the panel just opened, and with the button disabled the panel
        // could not be opened again: the open takes over from it.
        StopMoves();
        btnSetting.Interactable = false;
        UtilTool.Taptic(2);
        var group = Group;
        _fade = this.TweenFloat(0f, 1f, SlideSeconds, a => group.Alpha = a);
        settingPanel.SetActive(true);
        _slide = Bg.TweenLocalX(this, 0f, SlideSeconds).SetEase(Ease.OutBack);
    }

    public void CloseSetting()
    {
        StopMoves();
        btnSetting.Interactable = true;
        UtilTool.Taptic(2);
        var group = Group;
        _fade = this.TweenFloat(1f, 0f, SlideSeconds, a => group.Alpha = a);
        var panel = settingPanel;
        _closing = this.NewSequence()
            .Append(Bg.TweenLocalX(this, ClosedX, SlideSeconds).SetEase(Ease.OutBack))
            .AppendCallback(() => panel.SetActive(false));
    }

    private void StopMoves()
    {
        _fade.Kill();
        _slide.Kill();
        _closing.Kill();
    }

    /// <summary>Opens the privacy-policy page of the app settings; only an http or https address ever reaches the browser.</summary>
    public void GotoURL()
    {
        UtilTool.Taptic(2);
        var address = Host.Services.TryGet<AppSettings>()?.PrivacyPolicyUrl;
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Warning("No privacy-policy address is set; the link opens nothing.");
            return;
        }
        if (!BrowserAddress.TryParse(address, out var uri, out var reason))
        {
            Log.Warning("The privacy-policy address is refused: " + reason + ".");
            return;
        }
        if (Host.Services.TryGet<IBrowser>()?.Open(uri.AbsoluteUri) != true) Log.Warning("The privacy-policy page could not be opened.");
    }

    /// <summary>The vibration switch changed: saved, and a pulse to feel that it is on.</summary>
    public void ToggleVib()
    {
        var on = tglVib.IsOn;
        SaveData.SetBool(Constants.Vibate, on);
        if (on) UtilTool.Taptic(2);
    }

    /// <summary>The sound switch changed: the switch and both volumes are saved together, and applied at once.</summary>
    public void ToggleSound()
    {
        UtilTool.Taptic(2);
        var on = tglSound.IsOn;
        var v = on ? 1f : 0f;
        SaveData.SetBool(Constants.Sound, on);
        SaveData.SetFloat(Constants.SoundVolume, v);
        SaveData.SetFloat(Constants.MusicVolume, v);
        if (SoundManager.Instance is { } sound)
        {
            sound.ChangeSoundVolume(v);
            sound.ChangeMusicVolume(v);
        }
    }

    protected override void OnDestroy()
    {
        _instance.Release(this);
    }
}

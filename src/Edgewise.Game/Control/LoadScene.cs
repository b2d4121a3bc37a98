using System.Globalization;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Ui;
using Edgewise.Game.Outside;

namespace Edgewise.Game.Control;

/// <summary>
/// The loading screen: after a second, loads the game scene in the background behind a bar that climbs at most one
/// percent a frame and never passes the real progress, and switches to the game scene when the bar is full.
/// </summary>
public sealed class LoadScene : Component, IFrameUpdate
{
    /// <summary>The wait before the load begins, so the launch screen is seen.</summary>
    public const float FirstWait = 1f;

    private SceneLoadOperation? async;
    private float _nowprocess;

    public bool canGoto = true;
    public Image sliderFront = null!;

    /// <summary>The game data whose interface art the game scene shows, painted behind the bar; optional.</summary>
    public Content.GameContent? artContent;

    /// <summary>The percentage under the bar; optional.</summary>
    public Text? txtProcess;

    /// <summary>The shown progress in percent, a whole number from 0 to 100.</summary>
    public float NowProcess => _nowprocess;

    /// <summary>True once the game scene's activation was allowed.</summary>
    public bool ActivationAllowed => async?.AllowSceneActivation == true;

    protected override void OnStart()
    {
        _nowprocess = 0f;
        ShowPercent();
        StartRoutine(WarmUps());
        StartRoutine(Load());
    }

    /// <summary>
    /// The game scene's first uses, done on workers behind the bar: its code compiled, the slicer's cuts made once and
    /// its interface art painted, so that its build and its first fight find them ready. They take every spare core
    /// for a while, so they begin once this screen's first frame is up.
    /// </summary>
    private IEnumerator<Wait> WarmUps()
    {
        yield return Wait.NextFrame;
        Content.FightCodeWarmUp.Start();
        Engine.Slicing.SlicerWarmUp.Start();
        if (artContent is not null) Content.InterfaceArt.PaintAhead(artContent);
    }

    private IEnumerator<Wait> Load()
    {
        yield return Wait.ForSeconds(FirstWait);
        async = Host.Scenes.LoadSceneAsync(Constants.GameScene);
        async.AllowSceneActivation = false;
        var op = async;
        yield return Wait.Until(() => op.IsDone);
    }

    public void Update()
    {
        if (async is null) return;
        var target = async.Progress >= SceneLoadOperation.HeldProgress ? 100f : MathF.Truncate(async.Progress * 100f);
        if (target > _nowprocess)
        {
            _nowprocess += 1f;
            sliderFront.FillAmount = _nowprocess / 100f;
            ShowPercent();
        }
        if (_nowprocess == 100f && canGoto)
        {
            sliderFront.FillAmount = 1f;
            async.AllowSceneActivation = true;
        }
    }

    /// <summary>Sets the bar's fill (0 to 1); for scene bindings.</summary>
    public void FloorSlider(float val) => sliderFront.FillAmount = val;

    private void ShowPercent()
    {
        if (txtProcess is null) return;
        txtProcess.Content = _nowprocess >= 100f
            ? Loc.Text("launch.ready")
            : Loc.Format("launch.loading", _nowprocess.ToString("F0", CultureInfo.InvariantCulture));
    }
}

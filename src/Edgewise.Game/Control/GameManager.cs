using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Input;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Feel;
using Edgewise.Game.Content;
using Edgewise.Game.Level;
using Edgewise.Game.Outside;
using Edgewise.Game.Services;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Control;

/// <summary>
/// The controller of one load of the game scene: reads the saved counters, makes the level, holds the fight's
/// flags and shared references, watches for the win and the loss, steers the knife from the draw pad and
/// offers the revive.
/// </summary>
public sealed class GameManager : Component, IFrameUpdate, IPhysicsStep
{
    /// <summary>Steering speed of the knife point, world units per second.</summary>
    public const float KnifeSpeed = 70f;

    /// <summary>Margin, in pad units, that keeps the trail marker inside the pad.</summary>
    public const float TrailMargin = 30f;

    private static readonly InstanceSlot<GameManager> _instance = new();

    public bool canPlay;
    public bool gameStart;
    public bool gamePass;
    public bool gameOver;
    public float coinNum;
    public GameObject gameRoot = null!;
    public int level;
    public int levelIndex;
    public ObjectTemplate[] levelList = [];
    public GameObject currLevel = null!;
    public LevelScript currLevelScript = null!;
    public VirtualCamera vCamera = null!;
    public GameObject[] enemyKnifePathList = [];
    public GameObject player = null!;
    public GameObject drawTrail = null!;
    public RectTransform drawPad = null!;
    public Camera? uiCamera;
    public UICanvas uiCanvas = null!;
    public GameObject passPsRoot = null!;
    public GameObject knifePoint = null!;
    public bool isDown;
    public float vCameraFieldofView;
    private Vector3 currPos;
    private Vector3 prePos;
    public Vector3 knifeNormal;

    public static GameManager? Instance => _instance.Value;

    /// <summary>The layer index of the layer named "DrawPad".</summary>
    public int drawPadLayer = Layers.DrawPad;

    protected override void OnCreate()
    {
        if (Host.Services.TryGet<IAppServices>() is { } app)
        {
            app.TargetFrameRate = 60;
            app.ScreenMaySleep = false;
        }
        level = SaveData.GetInt(Constants.Level, 1);
        if (!_instance.TryRegister(this))
        {
            GameObject.Destroy();
            return;
        }
        coinNum = SaveData.GetFloat(Constants.CoinNum, 0f);
        knifePoint = GameObject.Find(Host, "KnifePoint")!;
        levelIndex = SaveData.GetInt(Constants.LevelIndex, 0);
        // A later release may ship fewer level templates than an old save points at: play the second one,
        // where the cycle would wrap to anyway, rather than fail.
        if (levelIndex < 0 || levelIndex >= levelList.Length) levelIndex = levelList.Length > 1 ? 1 : 0;
        currLevel = levelList[levelIndex].Instantiate(Host, gameRoot.Transform);
        currLevelScript = currLevel.GetComponent<LevelScript>()!;
    }

    protected override void OnStart()
    {
        vCameraFieldofView = vCamera.Lens.FieldOfView;
        SoundManager.Instance?.PlayThemeMusic(SoundId.ThemeTrack(currLevel.GetComponent<LevelLook>()?.theme?.Name));
        WatchOnce(() => gamePass, OnWin);
        WatchOnce(() => gameOver, OnFail);
    }

    private void OnWin()
    {
        uiCanvas.drawPanel.SetActive(false);
        FacebookManager.Instance?.FBEventLV(level);
        level++;
        levelIndex++;
        if (levelIndex >= levelList.Length) levelIndex = 1;
        SaveData.SetInt(Constants.Level, level);
        SaveData.SetInt(Constants.LevelIndex, levelIndex);
        Log.Info(levelIndex.ToString(CultureInfo.InvariantCulture));
        this.NewSequence()
            .AppendInterval(1f)
            .AppendCallback(() =>
            {
                SoundManager.Instance?.PlaySound(SoundId.WinJingle);
                passPsRoot.SetActive(true);
                WinConfetti.Place(passPsRoot, Host.MainCamera);
                Effects.Play(passPsRoot.Transform.GetChild(0).GameObject);
            })
            .AppendInterval(0.3f)
            .AppendCallback(() =>
            {
                Effects.Play(passPsRoot.Transform.GetChild(1).GameObject);
                uiCanvas.ShowSuccessPanel();
            });
    }

    private void OnFail()
    {
        vCamera.Lens.TweenFieldOfView(this, vCameraFieldofView - 5f, 0.4f).From(vCameraFieldofView + 10f);
        uiCanvas.ShowFailPanel();
        SoundManager.Instance?.PlaySound(SoundId.LoseSting);
    }

    /// <summary>Revives the player in place and re-arms the loss handling.</summary>
    public void Fuhuo()
    {
        gameOver = false;
        canPlay = true;
        var hip = player.GetComponent<PlayerHip>()!;
        hip.currHp = hip.hp;
        // The bar still shows the loss; it fills again with the points.
        hip.ChangeHp(0f);
        var body = player.GetComponent<Rigidbody>()!;
        player.Transform.TweenLocalRotation(this, Quaternion.Identity, 0.3f).OnComplete(() =>
        {
            body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ
                | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            body.AngularDrag = 0f;
        });
        player.Transform.TweenPositionY(this, 3f, 0.1f);
        player.Transform.TweenPositionZ(this, 0f, 0.1f).OnComplete(hip.DisableRagdoll);
        WidenCamera();
        hip.CheckGameOver();
        WatchOnce(() => gameOver, OnFail);
    }

    /// <summary>Widens the view for the fight.</summary>
    public void WidenCamera() =>
        vCamera.Lens.TweenFieldOfView(this, vCameraFieldofView + 10f, 0.5f).From(vCameraFieldofView);

    public void Update()
    {
        if (DebugMode.Enabled && Input.GetKeyDown(Key.N)) Fuhuo();

        // A lift and a new press within one frame: the lift came first. A tap: the press came first.
        var held = Input.PointerHeld;
        if (held) EndPress();

        if (canPlay && Input.PointerWentDown && UiPointer.IsTopLayer(drawPadLayer))
        {
            if (!gameOver) gameStart = true;
            uiCanvas.tipsRoot.SetActive(false);
            uiCanvas.btnWeapon.GameObject.SetActive(false);
            isDown = true;
            player.GetComponent<PlayerHip>()!.EnableRagdoll();
            DrawLine();
            drawTrail.SetActive(true);
            if (vCamera.Lens.FieldOfView != vCameraFieldofView + 10f) WidenCamera();
            var touch = TouchUtility.GetTouch(0).Position;
            currPos = new Vector3(touch, 0f);
            prePos = new Vector3(TouchUtility.GetTouch(0).Position, 0f);
        }

        if (!held) EndPress();

        if (DebugMode.Enabled && Input.GetKeyDown(Key.Space))
        {
            var seconds = ((float)Time.SinceStartup).ToString(CultureInfo.InvariantCulture);
            Host.Services.TryGet<IScreenshotService>()?.Capture("Capture" + seconds + ".png");
        }
    }

    private void EndPress()
    {
        // A release hides the trail even when a cleared stage already took the press away (isDown false):
        // else the marker stayed on the pad, frozen, through the run to the next stage.
        if (!Input.PointerWentUp) return;
        isDown = false;
        drawTrail.SetActive(false);
    }

    /// <summary>Takes the press away (a stage was cleared): the knife stops following and the trail goes.</summary>
    public void EndSteering()
    {
        isDown = false;
        drawTrail.SetActive(false);
    }

    public void FixedUpdate()
    {
        if (!isDown || gameOver || !gameStart) return;
        currPos = new Vector3(TouchUtility.GetTouch(0).Position, 0f);
        knifeNormal = PadMath.Direction(prePos, currPos);
        knifePoint.GetComponent<Rigidbody>()!.Velocity = knifeNormal * KnifeSpeed;
        prePos = currPos;
        DrawLine();
    }

    /// <summary>Puts the trail marker under the finger, kept 30 units inside the pad's edges.</summary>
    public void DrawLine()
    {
        var p = PadMath.KeepInside(PadPoint(), drawPad.Width, drawPad.Height, TrailMargin);
        drawTrail.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    private Vector2 PadPoint()
    {
        var p = Vector2.Zero;
        if (drawPad.ScreenPointToLocalPoint(Input.PointerPosition, out var local)) p = local;
        return p;
    }

    protected override void OnDestroy()
    {
        _instance.Release(this);
    }
}

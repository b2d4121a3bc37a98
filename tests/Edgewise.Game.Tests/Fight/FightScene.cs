using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.Engine.Ui;
using Edgewise.Game.Combat;
using Edgewise.Game.Content;
using Edgewise.Game.Control;
using Edgewise.Game.Control.Autoplay;

namespace Edgewise.Game.Tests.Fight;

/// <summary>The game scene on a headless host, with an in-memory store and the shipped content.</summary>
internal sealed class FightScene : IDisposable
{
    // Loaded once for every test, by whichever asks first: tests run side by side.
    private static readonly Lazy<GameContent> _content = new(() => GameContent.Load(ContentFolder.FindDefault()));

    /// <param name="content">Game data to play instead of the shipped content (a level at a limit).</param>
    public FightScene(ISaveStore? store = null, int seed = 7, Action<GameHost>? configure = null, GameContent? content = null)
    {
        Headless = new HeadlessHost(seed);
        Host.Screen.Width = 540;
        Host.Screen.Height = 960;
        Store = store ?? new MemorySaveStore();
        Host.Services.Set(Store);
        Host.Services.Set<IHaptics>(Haptics);
        Host.UsePhysics(GamePhysics.Settings());
        (content ?? Content).RegisterScenes(Host);
        configure?.Invoke(Host);
        Host.Scenes.LoadScene(Constants.GameScene);
    }

    public static GameContent Content => _content.Value;

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public ISaveStore Store { get; }

    public RecordingHaptics Haptics { get; } = new();

    public GameManager Game => GameManager.Instance!;

    public PlayerHip Hip => Game.player.GetComponent<PlayerHip>()!;

    public void Step(int frames = 1) => Headless.Step(frames);

    public void StepSeconds(float seconds) => Headless.StepSeconds(seconds);

    /// <summary>The centre of the draw pad in screen pixels.</summary>
    public Vector2 PadCentre
    {
        get
        {
            var b = Game.drawPad.ScreenBounds;
            return new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
        }
    }

    /// <summary>Presses on the pad for one frame (the press is seen in the next frame).</summary>
    public void PressPad(Vector2? at = null)
    {
        Headless.Input.Press(at ?? PadCentre);
        Step();
    }

    /// <summary>The centre of a rect on the screen, in pixels.</summary>
    public static Vector2 CentreOf(RectTransform rect)
    {
        var b = rect.ScreenBounds;
        return new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
    }

    /// <summary>Clicks an interface element the way a finger would: down on it for a frame, then up.</summary>
    public void Click(RectTransform rect)
    {
        Headless.Input.Press(CentreOf(rect));
        Step();
        Headless.Input.Release();
        Step();
    }

    /// <summary>Takes the offer on a card of the ability panel.</summary>
    public void PickAbility(int card = 0) =>
        Click(RectTransform.Of(Game.uiCanvas.abilityPanel.GetComponent<Edgewise.Game.Ui.Ability.AbilityManager>()!.btnAbilityList[card]));

    /// <summary>Hands the pointer to the game's own finger: from the next frame on it plays by itself.</summary>
    public Autoplayer Autoplay(float skill = 1f, int seed = 1)
    {
        var finger = new Autoplayer(Host, skill, seed);
        Host.InputSource = finger;
        return finger;
    }

    public void Release()
    {
        Headless.Input.Release();
        Step();
    }

    public void Dispose() => Headless.Dispose();
}

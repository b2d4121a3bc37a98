using System.Numerics;
using Edgewise.Engine.Input;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Ui.Ability;

namespace Edgewise.Game.Control.Autoplay;

/// <summary>
/// A finger that plays the game by itself: it fills the same pointer snapshot the mouse fills, so every press it
/// makes goes through the interface and the pad exactly as a person's would. It picks an ability card, takes the
/// weapon offer (or says no thanks when no video comes), presses Next and Try again, and on the pad strokes the
/// knife: at skill 0 in random directions, as a newcomer does, and towards the nearest opponent with a parry for a
/// blade that comes close as the skill rises to 1.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    /// <summary>Pixels the finger moves per frame: only the direction reaches the knife.</summary>
    private const float Stroke = 6f;

    /// <summary>How near the hips an enemy blade must come before a good player turns to parry it.</summary>
    public const float ParryRange = 5f;

    /// <summary>How far inside the pad's edges the finger stays before it lifts and starts again from the centre.</summary>
    private const float PadMargin = 40f;

    private readonly GameHost _host;
    private readonly EngineRandom _random;
    private Vector2 _finger;
    private bool _held;
    private int _presses;
    private int _releases;
    private bool _lifting;
    private RectTransform? _clicking;
    private float _waitUntil = -1f;
    private object? _waitingFor;
    private Vector2 _strokeDirection;
    private float _strokeUntil;
    private bool _strokeAimed;
    private GameManager? _offerSeenFor;
    private int _offerPresses;

    /// <param name="skill">0: a newcomer's random strokes; 1: a good player's aimed cuts and parries.</param>
    /// <param name="seed">Seeds the finger's own choices, apart from the game's generator, so the game draws the same.</param>
    public Autoplayer(GameHost host, float skill, int seed)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        Skill = Math.Clamp(float.IsFinite(skill) ? skill : 0f, 0f, 1f);
        _random = new EngineRandom(seed);
        Report = new AutoplayReport(host);
    }

    public float Skill { get; }

    /// <summary>One row per level tried, kept as the finger plays.</summary>
    public AutoplayReport Report { get; }

    /// <summary>Pointer presses made so far (cards, buttons and the pad).</summary>
    public int Presses { get; private set; }

    public void Fill(InputSnapshot next, ScreenInfo screen)
    {
        ArgumentNullException.ThrowIfNull(next);
        Report.Observe();
        Decide();
        next.PointerPosition = _finger;
        next.PointerHeld = _held;
        next.PointerPresses = _presses;
        next.PointerReleases = _releases;
        next.TouchCount = 0;
        _presses = 0;
        _releases = 0;
    }

    private float Now => _host.Time.UnscaledTime;

    private void Decide()
    {
        // A click is a press on one frame and a release on the next, like a finger's tap.
        if (_clicking is not null)
        {
            Lift();
            _clicking = null;
            return;
        }
        if (_lifting)
        {
            _lifting = false;
            return;
        }
        var game = GameManager.Instance;
        if (game is null || _host.Scenes.ActiveScene.Name != Constants.GameScene)
        {
            if (_held) Lift();
            return;
        }
        var ui = game.uiCanvas;
        if (ui.abilityPanel.ActiveSelf)
        {
            if (_held) Lift();
            var manager = ui.abilityPanel.GetComponent<AbilityManager>();
            if (manager is { Chosen: null } && manager.btnAbilityList.Length > 0 && Waited(manager, ThinkSeconds))
            {
                Click(RectTransform.Of(manager.btnAbilityList[ChooseCard(manager)]));
            }
            return;
        }
        if (ui.successPanel.GameObject.ActiveSelf)
        {
            if (_held) Lift();
            if (ui.newWeaponPanel.GameObject.ActiveSelf)
            {
                // Take the weapon the first time; if no video pays it (the buttons come back), decline.
                if (!ReferenceEquals(_offerSeenFor, game))
                {
                    _offerSeenFor = game;
                    _offerPresses = 0;
                }
                var take = _offerPresses == 0 ? ui.btnGetit : ui.btnLostit;
                if (Ready(take) && Waited(take, ThinkSeconds))
                {
                    _offerPresses++;
                    Click(take);
                }
                return;
            }
            if (Ready(ui.btnNext) && Waited(ui.btnNext, ThinkSeconds)) Click(ui.btnNext);
            return;
        }
        if (ui.failPanel.GameObject.ActiveSelf)
        {
            if (_held) Lift();
            if (Ready(ui.btnTryagin) && Waited(ui.btnTryagin, ThinkSeconds)) Click(ui.btnTryagin);
            return;
        }
        if (!game.canPlay || game.gameOver || game.gamePass)
        {
            if (_held) Lift();
            return;
        }
        Fight(game);
    }

    /// <summary>A newcomer looks at a panel a little longer before pressing.</summary>
    private float ThinkSeconds => 0.4f + (1f - Skill) * 0.8f;

    private void Fight(GameManager game)
    {
        if (!_held || !game.isDown)
        {
            if (_held)
            {
                Lift();
                return;
            }
            Press(PadCentre(game));
            _strokeUntil = 0f;
            return;
        }
        var direction = StrokeDirection(game);
        if (direction == Vector2.Zero) return;
        var next = _finger + direction * Stroke;
        if (!InsidePad(game, next))
        {
            // Out of room: lift, and start again from the middle of the pad on a following frame.
            Lift();
            return;
        }
        _finger = next;
    }

    /// <summary>
    /// Where the finger goes this frame, as a unit vector in screen pixels (x right, y up, as the world is seen).
    /// A stroke keeps its direction for a short while; an aimed one follows its target as it moves.
    /// </summary>
    private Vector2 StrokeDirection(GameManager game)
    {
        var knife = game.knifePoint.Transform.Position;
        // A blade about to land is parried first, if the player is quick enough to see it.
        if (Skill >= 0.5f && ThreateningBlade(game, ParryRange * Skill, readsTells: Skill >= 0.75f) is { } blade) return Towards(knife, blade);
        if (Now >= _strokeUntil)
        {
            _strokeUntil = Now + _random.Range(0.2f, 0.6f);
            _strokeAimed = _random.Value < Skill;
            var angle = _random.Range(0f, MathF.Tau);
            _strokeDirection = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        if (_strokeAimed && NearestOpponent(game) is { } target) return Towards(knife, target);
        return _strokeDirection;
    }

    private static Vector2 Towards(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        return d.LengthSquared() > 1e-4f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    /// <summary>The nearest living enemy's or boss's body, or a closed box's lid, of the current stage.</summary>
    public static Vector3? NearestOpponent(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (StageEnemies(game) is not { } root) return null;
        var knife = game.knifePoint.Transform.Position;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var child in root.Children)
        {
            Vector3 at;
            if (child.GameObject.GetComponentInChildren<Enemy>() is { } enemy) at = enemy.Transform.Position;
            else if (child.GameObject.GetComponent<Box>() is { Opened: false }) at = child.Position + new Vector3(0f, 1.6f, 0f);
            else continue;
            var distance = Vector3.Distance(at, knife);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = at;
            }
        }
        return best;
    }

    /// <summary>
    /// An armed enemy blade within <paramref name="range"/> of the hero's hips, the nearest one. A player who reads
    /// the tells also meets a blade that glows for its lunge, as far off as the glow shows.
    /// </summary>
    public static Vector3? ThreateningBlade(GameManager game, float range, bool readsTells = false)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (StageEnemies(game) is not { } root) return null;
        var hips = game.player.Transform.Position;
        Vector3? best = null;
        var bestDistance = range;
        foreach (var child in root.Children)
        {
            if (child.GameObject.GetComponentInChildren<Enemy>() is not { knifePoint: { canAttack: true } point } enemy) continue;
            var at = point.Transform.Position;
            var distance = Vector3.Distance(at, hips);
            // A glowing blade counts as nearer than any other: it is the one about to spring.
            if (readsTells && enemy.WindingUp && distance < Enemy.ThreatFar) distance = 0f;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = at;
            }
        }
        return best;
    }

    private static Transform? StageEnemies(GameManager game)
    {
        var level = game.currLevelScript;
        if (level.stageIndex >= level.stageList.Length) return null;
        return level.stageList[level.stageIndex].Transform.Find("EnemyRoot");
    }

    /// <summary>A newcomer takes any card; a good player the one that helps most in a fight.</summary>
    private int ChooseCard(AbilityManager manager)
    {
        var count = manager.btnAbilityList.Length;
        if (_random.Value >= Skill) return _random.Next(count);
        var best = 0;
        var bestRank = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var name = manager.btnAbilityList[i].GetComponent<AbilityBtn>()?.abilityName ?? "";
            var rank = Array.IndexOf(CardPreference, name);
            if (rank < 0) rank = CardPreference.Length;
            if (rank < bestRank)
            {
                bestRank = rank;
                best = i;
            }
        }
        return best;
    }

    private static readonly string[] CardPreference =
        [AbilityKinds.MoreHp, AbilityKinds.MoreDamge, AbilityKinds.AddHp, AbilityKinds.WeaponSize, AbilityKinds.MoreMoney];

    /// <summary>True once the same thing has been waited for <paramref name="seconds"/>: a person reads before pressing.</summary>
    private bool Waited(object what, float seconds)
    {
        if (!ReferenceEquals(_waitingFor, what))
        {
            _waitingFor = what;
            _waitUntil = Now + seconds;
            return false;
        }
        return Now >= _waitUntil;
    }

    /// <summary>A button that is on screen at its full size and takes presses.</summary>
    private static bool Ready(RectTransform rect) =>
        rect.GameObject.ActiveInHierarchy
        && rect.Transform.LocalScale.X >= 0.95f
        && rect.GameObject.GetComponent<Button>() is { Interactable: true };

    private void Click(RectTransform rect)
    {
        var b = rect.ScreenBounds;
        Press(new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f));
        _clicking = rect;
        _waitingFor = null;
    }

    private static Vector2 PadCentre(GameManager game)
    {
        var b = game.drawPad.ScreenBounds;
        return new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
    }

    private static bool InsidePad(GameManager game, Vector2 p)
    {
        var b = game.drawPad.ScreenBounds;
        return p.X > b.X + PadMargin && p.X < b.X + b.Width - PadMargin && p.Y > b.Y + PadMargin && p.Y < b.Y + b.Height - PadMargin;
    }

    private void Press(Vector2 at)
    {
        _finger = at;
        if (!_held) _presses++;
        _held = true;
        Presses++;
    }

    private void Lift()
    {
        if (_held) _releases++;
        _held = false;
        _lifting = true;
    }
}

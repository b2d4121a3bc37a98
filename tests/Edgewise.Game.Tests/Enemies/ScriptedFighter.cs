using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Tests.Fight;

namespace Edgewise.Game.Tests.Enemies;

/// <summary>
/// Plays a level the way a player's finger would: held on the draw pad, always moving toward the nearest
/// opponent of the current stage as seen from the knife point (screen right is world +X, screen up is world
/// up), so the knife point, which follows the finger's direction at 70 units/s, runs at it and through it.
/// The finger is lifted and put back at the pad's centre before it leaves the pad, and between stages.
/// </summary>
internal sealed class ScriptedFighter(FightScene scene)
{
    /// <summary>Pixels the finger moves per frame: only the direction reaches the knife.</summary>
    private const float Stroke = 6f;

    /// <summary>How near the hips an enemy blade must come before the finger turns to parry it.</summary>
    internal static float ParryRange = 3.5f;

    private Vector2 _finger;
    private bool _held;

    public int Presses { get; private set; }

    /// <summary>Plays one frame.</summary>
    public void Step()
    {
        var game = scene.Game;
        if (game.uiCanvas.abilityPanel.ActiveSelf)
        {
            // From level 2 on a level opens on the ability choice: take the first card, as a hurried player would.
            if (game.uiCanvas.abilityPanel.GetComponent<Edgewise.Game.Ui.Ability.AbilityManager>()!.Chosen is null) scene.PickAbility();
            else scene.Step();
            return;
        }
        if (!game.canPlay || game.gameOver)
        {
            if (_held) Lift();
            scene.Step();
            return;
        }
        if (!_held || !game.isDown)
        {
            Put(scene.PadCentre);
            scene.Step();
            return;
        }
        var target = ThreateningBlade() ?? NearestOpponent();
        if (target is { } t)
        {
            var knife = game.knifePoint.Transform.Position;
            var d = new Vector2(t.X - knife.X, t.Y - knife.Y);
            if (d.LengthSquared() > 1e-4f)
            {
                var next = _finger + Vector2.Normalize(d) * Stroke;
                if (!Inside(next))
                {
                    Lift();
                    scene.Step();
                    Put(scene.PadCentre);
                    scene.Step();
                    return;
                }
                _finger = next;
                scene.Headless.Input.MoveTo(_finger);
            }
        }
        scene.Step();
    }

    /// <summary>Where the knife should go: the nearest living enemy's or boss's body, or a closed box's lid.</summary>
    public Vector3? NearestOpponent()
    {
        var level = scene.Game.currLevelScript;
        if (level.stageIndex >= level.stageList.Length) return null;
        var root = level.stageList[level.stageIndex].Transform.Find("EnemyRoot")!;
        var knife = scene.Game.knifePoint.Transform.Position;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var child in root.Children)
        {
            Vector3 at;
            if (child.GameObject.GetComponentInChildren<Enemy>() is { } enemy)
            {
                at = enemy.Transform.Position;
            }
            else if (child.GameObject.GetComponent<Box>() is not null)
            {
                at = child.Position + new Vector3(0f, 1.6f, 0f);
            }
            else
            {
                continue;
            }
            var distance = Vector3.Distance(at, knife);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = at;
            }
        }
        return best;
    }

    /// <summary>An armed enemy blade close to the hero's hips, the thing to parry before anything else.</summary>
    public Vector3? ThreateningBlade()
    {
        var level = scene.Game.currLevelScript;
        if (level.stageIndex >= level.stageList.Length) return null;
        var root = level.stageList[level.stageIndex].Transform.Find("EnemyRoot")!;
        var hips = scene.Game.player.Transform.Position;
        Vector3? best = null;
        var bestDistance = ParryRange;
        foreach (var child in root.Children)
        {
            if (child.GameObject.GetComponentInChildren<Enemy>() is not { knifePoint: { canAttack: true } point }) continue;
            var at = point.Transform.Position;
            var distance = Vector3.Distance(at, hips);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = at;
            }
        }
        return best;
    }

    private bool Inside(Vector2 p)
    {
        var b = scene.Game.drawPad.ScreenBounds;
        const float margin = 40f;
        return p.X > b.X + margin && p.X < b.X + b.Width - margin && p.Y > b.Y + margin && p.Y < b.Y + b.Height - margin;
    }

    private void Put(Vector2 at)
    {
        _finger = at;
        scene.Headless.Input.Press(at);
        _held = true;
        Presses++;
    }

    private void Lift()
    {
        scene.Headless.Input.Release();
        _held = false;
    }
}

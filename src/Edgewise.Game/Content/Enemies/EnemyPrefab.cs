using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat.Enemies;

namespace Edgewise.Game.Content.Enemies;

/// <summary>An enemy: a red jointed figure with orange limbs, about 4.5 units tall, holding a cleaver toward the hero.</summary>
public static class EnemyPrefab
{
    private static readonly EnemyFigure.Look _look = new(
        // Head and body share a colour: after a flash both return to the head's.
        Body: Color.FromHex("#e8403a"),
        Head: Color.FromHex("#e8403a"),
        Limbs: Color.FromHex("#ff8a2b"),
        Blade: Color.FromHex("#b9c2cc"),
        Handle: Color.FromHex("#4a1c14"),
        BarFill: Color.FromHex("#ff3b30"));

    /// <summary>Builds an enemy standing at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static GameObject Build(GameHost host, Transform parent, Vector3 localPosition, float totalHp = 5f)
    {
        var figure = EnemyFigure.Build(host, "Enemy", parent, localPosition, 1f, _look, Tags.Enemy);
        var enemy = figure.Body.AddComponent<Enemy>();
        figure.Wire(enemy, totalHp);
        return figure.Root;
    }
}

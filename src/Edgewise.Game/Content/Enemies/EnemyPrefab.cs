using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Enemies;

namespace Edgewise.Game.Content.Enemies;

/// <summary>An enemy: a red and orange jointed figure about 4.5 units tall with a cleaver, facing the hero.</summary>
public static class EnemyPrefab
{
    private static readonly EnemyFigure.Look _look = new(
        Body: Color.FromHex("#e8403a"),
        Head: Color.FromHex("#ff9b3d"),
        Limbs: Color.FromHex("#c22d2a"),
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

using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Content.Enemies;
using Edgewise.Game.Control;
using Edgewise.Game.Tests.Fight;

namespace Edgewise.Game.Tests.Enemies;

/// <summary>
/// The game scene at the first stage of a chosen level template, with the stage's own enemies at hand and a
/// way to add a boss beside them. Level 2 (template index 1) opens with a single enemy and no box.
/// </summary>
internal sealed class EnemyStage : IDisposable
{
    public EnemyStage(int levelIndex = 1, int seed = 7, bool press = true)
    {
        var store = new MemorySaveStore();
        store.Save(Constants.LevelIndex, levelIndex);
        Scene = new FightScene(store, seed);
        Scene.StepSeconds(0.6f);
        if (press) Scene.PressPad();
    }

    public FightScene Scene { get; }

    public GameManager Game => Scene.Game;

    public Transform EnemyRoot =>
        Game.currLevelScript.stageList[Game.currLevelScript.stageIndex].Transform.Find("EnemyRoot")!;

    public Enemy FirstEnemy => EnemyRoot.GameObject.GetComponentsInChildren<Enemy>().First(e => e is not Boss);

    /// <summary>Gives an enemy new hit points, as a level file would have.</summary>
    public static void SetHp(Enemy enemy, float hp)
    {
        enemy.totalHp = hp;
        enemy.hp = hp;
    }

    /// <summary>A boss built into the current stage, started, with the given hit points.</summary>
    public Boss AddBoss(float totalHp, float x = 6f)
    {
        var root = BossPrefab.Build(Scene.Host, EnemyRoot, new Vector3(x, 0f, 0f), totalHp);
        Scene.Step();
        return root.GetComponentInChildren<Boss>()!;
    }

    /// <summary>Coins thrown so far: those lying in the scene and those already counted.</summary>
    public int CoinsSeen(float countedBefore) =>
        Scene.Host.Scenes.ActiveScene.Roots.Count(r => !r.IsDestroyed && r.GetComponent<Coin>() is not null)
        + (int)(Game.coinNum - countedBefore);

    /// <summary>The weapon point's trigger, the collider the hero's knife meets in a parry.</summary>
    public static Collider Blade(Enemy enemy) => enemy.knifePoint.GetComponent<Collider>()!;

    public PlayerKnife Knife => Scene.Hip.weapon.GetComponent<PlayerKnife>()!;

    public void Dispose() => Scene.Dispose();
}

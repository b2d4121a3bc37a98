using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Content.Enemies;
using Edgewise.Game.Level;

namespace Edgewise.Game.Content;

/// <summary>
/// Turns a level file into a level template: a ground, and one stage per entry laid out along +X, each with
/// its arrival point, its opponents under "EnemyRoot", its props and its three walls.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Distance between two stage centres.</summary>
    public const float StageSpacing = 34f;

    /// <summary>World units per unit of the level files' stage coordinates.</summary>
    public const float Unit = 1.5f;

    /// <summary>Where the hero stands in a stage, from its centre.</summary>
    public const float ArriveX = -2f;

    public const float WallX = 11f;
    public const float WallHeight = 14f;

    /// <summary>Height a later stage's box waits at until the hero arrives and it drops into place.</summary>
    public const float BoxDropHeight = 10f;

    public static ObjectTemplate Template(LevelData level, ThemeData theme) => new(level.File, host => Build(host, level, theme));

    /// <summary>From the first stage's centre to the last one's.</summary>
    public static float Length(LevelData level) => (level.Stages.Count - 1) * StageSpacing;

    public static GameObject Build(GameHost host, LevelData level, ThemeData theme)
    {
        var root = GameObject.Create(host, "Level");
        var length = Length(level);
        var ground = GameObject.Create(host, "Ground", root.Transform);
        ground.Layer = Layers.Wall;
        var groundSize = new Vector3(length + 140f, 2f, 90f);
        ground.Transform.LocalPosition = new Vector3(length / 2f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = groundSize;
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = GameMeshes.Box(groundSize);
        gr.Material = new Material("Ground", theme.Ground);
        gr.CastShadows = false;
        Scenery.Build(host, root.Transform, theme.Name, length);

        var stages = new GameObject[level.Stages.Count];
        for (var i = 0; i < level.Stages.Count; i++)
        {
            stages[i] = BuildStage(host, root.Transform, level.Stages[i], i);
        }
        var script = root.AddComponent<LevelScript>();
        script.stageList = stages;
        root.AddComponent<LevelLook>().theme = theme;
        return root;
    }

    private static GameObject BuildStage(GameHost host, Transform parent, StageData data, int index)
    {
        var stage = GameObject.Create(host, "Stage" + index, parent);
        stage.Transform.LocalPosition = new Vector3(index * StageSpacing, 0f, 0f);
        var arrive = GameObject.Create(host, "ArrivePos", stage.Transform);
        arrive.Transform.LocalPosition = new Vector3(ArriveX, 0f, 0f);
        var enemyRoot = GameObject.Create(host, "EnemyRoot", stage.Transform);
        if (data.Box is { } box)
        {
            BoxPrefab.Build(host, enemyRoot.Transform, new Vector3(box.X * Unit, index == 0 ? 0f : BoxDropHeight, 0f));
        }
        foreach (var e in data.Enemies)
        {
            EnemyPrefab.Build(host, enemyRoot.Transform, new Vector3(e.X * Unit, 0f, 0f), e.Hp);
        }
        if (data.Boss is { } boss)
        {
            BossPrefab.Build(host, enemyRoot.Transform, new Vector3(boss.X * Unit, 0f, 0f), boss.Hp);
        }
        var props = GameObject.Create(host, "Props", stage.Transform);
        foreach (var p in data.Props)
        {
            PropFactory.Build(host, p.Kind, new Vector3(p.X * Unit, p.Y * Unit, 0f), p.Scale, props.Transform);
        }
        var build = GameObject.Create(host, "Build", stage.Transform);
        Wall(host, build.Transform, "LeftWall", new Vector3(-WallX, WallHeight / 2f, 0f), new Vector3(1f, WallHeight + 4f, 16f));
        Wall(host, build.Transform, "RightWall", new Vector3(WallX, WallHeight / 2f, 0f), new Vector3(1f, WallHeight + 4f, 16f));
        Wall(host, build.Transform, "UpWall", new Vector3(0f, WallHeight, 0f), new Vector3(2f * WallX + 1f, 1f, 16f));
        // Only the first stage shows from the start; the others appear as the hero reaches them.
        stage.SetActive(index == 0);
        return stage;
    }

    private static void Wall(GameHost host, Transform parent, string name, Vector3 at, Vector3 size)
    {
        var wall = GameObject.Create(host, name, parent);
        wall.Layer = Layers.StageWall;
        wall.Transform.LocalPosition = at;
        var c = wall.AddComponent<BoxCollider>();
        c.Size = size;
        c.Enabled = false;
    }
}

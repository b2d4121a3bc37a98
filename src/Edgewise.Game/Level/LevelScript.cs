using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Game.Combat;
using Edgewise.Game.Control;
using Edgewise.Game.Services;

namespace Edgewise.Game.Level;

/// <summary>
/// A level's flow: shows each stage when it is reached, fences it with its walls, runs the hero to the next
/// stage once the stage's opponents are gone, and reports the win after the last stage.
/// </summary>
public sealed class LevelScript : Component
{
    public GameObject[] stageList = [];
    public int stageIndex;
    public GameObject arrivePos = null!;

    private static GameManager Game => GameManager.Instance!;

    protected override void OnCreate()
    {
        this.NewSequence().AppendInterval(0.5f).AppendCallback(() =>
        {
            var stage = stageList[stageIndex];
            stage.SetActive(true);
            arrivePos = stage.Transform.Find("ArrivePos")!.GameObject;
            SetWallCollider(true);
            MoveToNextStage();
            Game.canPlay = true;
        });
    }

    /// <summary>Switches the three walls of the current stage on or off.</summary>
    public void SetWallCollider(bool state)
    {
        var stage = stageList[stageIndex].Transform;
        foreach (var path in WallPaths) stage.Find(path)!.GameObject.GetComponent<Collider>()!.Enabled = state;
    }

    private static readonly string[] WallPaths = ["Build/LeftWall", "Build/RightWall", "Build/UpWall"];

    private Collider[][]? _walls;

    /// <summary>The current stage's walls (left, right, ceiling), standing or not; none once the last stage is passed.</summary>
    public ReadOnlySpan<Collider> CurrentWalls()
    {
        if (stageIndex < 0 || stageIndex >= stageList.Length) return [];
        _walls ??= new Collider[stageList.Length][];
        return _walls[stageIndex] ??= Array.ConvertAll(WallPaths, path => stageList[stageIndex].Transform.Find(path)!.GameObject.GetComponent<Collider>()!);
    }

    /// <summary>Arms the watcher that waits for the current stage to be cleared.</summary>
    public void MoveToNextStage()
    {
        var enemyRoot = stageList[stageIndex].Transform.Find("EnemyRoot")!;
        WatchOnce(() => enemyRoot.ChildCount == 0 && !Game.gameOver, () =>
        {
            var game = Game;
            game.canPlay = false;
            game.EndSteering();
            game.gameStart = false;
            // Steering stops here, but a swing keeps its speed: with nothing to slow the hips (and the walls about
            // to go) the hero would coast out of the picture.
            game.player.GetComponent<PlayerHip>()?.Halt();
            ShowNextStage();
            if (stageIndex < stageList.Length)
            {
                RunToNextStage();
                MoveToNextStage();
            }
            else if (stageIndex == stageList.Length)
            {
                game.gamePass = true;
            }
        });
    }

    /// <summary>Advances to the next stage and shows it.</summary>
    public void ShowNextStage()
    {
        SetWallCollider(false);
        stageIndex++;
        if (stageIndex >= stageList.Length) return;
        var stage = stageList[stageIndex];
        arrivePos = stage.Transform.Find("ArrivePos")!.GameObject;
        stage.SetActive(true);
        Game.uiCanvas.SetStage();
    }

    private void RunToNextStage()
    {
        var hip = Game.player.GetComponent<PlayerHip>()!;
        var root = hip.root.Transform;
        var targetX = arrivePos.Transform.Position.X;
        var stage = stageList[stageIndex].Transform;
        this.NewSequence()
            .AppendInterval(0.8f)
            .AppendCallback(() =>
            {
                hip.DisableRagdoll();
                hip.SetState(1);
                hip.animator.Play("Run");
                // In ragdoll mode the root rides above the hips by their own height; the switch back puts it on
                // the ground at the end of this frame, and a settle begun from the old height would lift the
                // standing hero that far into the air first.
                root.Position = root.Position with { Y = 0f };
                root.TweenPositionY(this, 0f, 0.3f);
                root.TweenLocalRotation(this, new System.Numerics.Vector3(0f, 90f, 0f), 0.3f);
            })
            .AppendInterval(0.3f)
            .Append(root.TweenPositionX(this, targetX, 3f))
            .AppendCallback(() =>
            {
                hip.SetState(0);
                hip.animator.Play("Idle");
                Game.canPlay = true;
                Game.gameStart = true;
                hip.EnableRagdoll();
                SetWallCollider(true);
                if (stage.Find("EnemyRoot/Box") is { } box)
                {
                    box.TweenLocalY(this, 0f, 0.3f).OnComplete(() =>
                    {
                        if (box.GameObject.GetComponent<Box>() is { } b) Effects.Play(b.dropPs);
                    });
                }
            });
    }
}

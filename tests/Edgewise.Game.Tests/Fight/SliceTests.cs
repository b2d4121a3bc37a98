using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;

namespace Edgewise.Game.Tests.Fight;

/// <summary>Cutting props with the knife, generation after generation.</summary>
public sealed class SliceTests
{
    private static (FightScene Scene, PlayerKnife Knife) Setup()
    {
        var scene = new FightScene();
        scene.StepSeconds(0.6f);
        return (scene, scene.Hip.weapon.GetComponent<PlayerKnife>()!);
    }

    private static GameObject FirstProp(FightScene scene) =>
        scene.Game.currLevelScript.stageList[0].Transform.Find("Props")!.GetChild(0).GameObject;

    /// <summary>Puts the knife through the middle of <paramref name="target"/> and lets it cut.</summary>
    private static void CutThrough(PlayerKnife knife, GameObject target)
    {
        var centre = target.GetComponent<Collider>()!.Bounds;
        knife.Transform.Position = (centre.Min + centre.Max) / 2f;
        knife.OnTriggerEnter(target.GetComponent<Collider>()!);
    }

    [Fact]
    public void A_cut_makes_two_capped_pieces_under_the_slice_root()
    {
        var (scene, knife) = Setup();
        using var _ = scene;
        var prop = FirstProp(scene);
        var cross = prop.GetComponent<SliceObj>()!.crossMat;
        CutThrough(knife, prop);
        Assert.True(prop.IsDestroyed);
        var root = GameObject.Find(scene.Host, "SliceRoot")!.Transform;
        Assert.Equal(2, root.ChildCount);
        foreach (var piece in root.Children.Select(c => c.GameObject))
        {
            Assert.Equal(1, piece.GetComponent<SliceObj>()!.sliceNum);
            Assert.Same(cross, piece.GetComponent<SliceObj>()!.crossMat);
            Assert.NotNull(piece.GetComponent<MeshCollider>());
            Assert.NotNull(piece.GetComponent<Rigidbody>());
            var r = piece.GetComponent<MeshRenderer>()!;
            Assert.Equal(2, r.Mesh!.SubMeshes.Count);
            Assert.Same(cross, r.MaterialFor(1));
            Assert.NotEqual(Tags.Slice, piece.Tag);
        }
        scene.Step(3);
        Assert.Empty(scene.Host.HookErrors);
    }

    [Fact]
    public void A_piece_is_uncuttable_for_its_first_0_2_seconds_and_the_fourth_generation_is_the_last()
    {
        var (scene, knife) = Setup();
        using var _ = scene;
        var target = FirstProp(scene);
        // The knife is moved by sweeping: its way from one piece to the next must not cross the neighbouring prop,
        // which the cut's slow-down gives time to roll into it.
        foreach (var other in target.Transform.Parent!.Children.Where(c => c.GameObject != target).ToList()) other.GameObject.Destroy();
        var root = GameObject.Find(scene.Host, "SliceRoot")!.Transform;
        for (var generation = 0; generation <= 4; generation++)
        {
            var before = root.ChildCount;
            var sliceNum = target.GetComponent<SliceObj>()!.sliceNum;
            Assert.Equal(generation, sliceNum);
            CutThrough(knife, target);
            if (generation == 4)
            {
                Assert.False(target.IsDestroyed, "a piece made by four cuts is never cut");
                break;
            }
            Assert.True(target.IsDestroyed, $"generation {generation} is cut");
            scene.Step();
            var piece = root.Children.Last().GameObject;
            Assert.Equal(before + (generation == 0 ? 2 : 1), root.ChildCount);
            Assert.Equal(generation + 1, piece.GetComponent<SliceObj>()!.sliceNum);
            // Keep the piece still, so the next cut finds it where it is.
            piece.GetComponent<Rigidbody>()!.IsKinematic = true;
            CutThrough(knife, piece);
            Assert.False(piece.IsDestroyed, "a fresh piece cannot be cut");
            // The cut slows game time for a moment: a quarter of a second of game time takes that much longer.
            scene.StepSeconds(0.25f + Edgewise.Game.Combat.Feel.FightFeel.CutSlowSeconds * (1f - Edgewise.Game.Combat.Feel.FightFeel.CutSlowScale));
            Assert.Equal(Tags.Slice, piece.Tag);
            target = piece;
        }
        Assert.True(root.ChildCount <= 16);
    }
}

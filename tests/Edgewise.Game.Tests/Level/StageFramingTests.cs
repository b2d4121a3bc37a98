/*
 * Checks the fight camera's framing by projecting world points into the viewport, where 0 to 1 on
 * X and Y is the visible window. One test walks the hero through the stages of the loaded levels
 * and projects the bounding-box corners of chests, enemies and props. Another holds the camera's
 * target near a wall during a fight, then ends the fight and expects the camera to follow freely.
 * The last two check the pure function that widens the lens for narrow windows.
 */
using System.Numerics;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Content;
using Edgewise.Game.Tests.Fight;

namespace Edgewise.Game.Tests.Level;

/// <summary>What the camera shows of each stage as the hero arrives there, in an upright and in a wide window.</summary>
public sealed class StageFramingTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void Every_stage_of_every_level_shows_its_chest_enemies_and_props_whole_as_the_hero_arrives(int width, int height)
    {
        using var scene = new FightScene();
        scene.Host.Screen.Width = width;
        scene.Host.Screen.Height = height;
        scene.Step();
        var camera = scene.Host.MainCamera!;
        var vcam = scene.Game.vCamera;
        var levels = FightScene.Content.Levels;
        var misses = new List<string>();
        for (var l = 0; l < levels.Count; l++)
        {
            // Levels are built one at a time into the same running scene and destroyed at the end
            // of the pass, so the hero and camera are shared by them all.
            var level = LevelBuilder.Build(scene.Host, levels[l], FightScene.Content.Themes[levels[l].Theme]);
            var stages = level.GetComponent<Edgewise.Game.Level.LevelScript>()!.stageList;
            for (var s = 0; s < stages.Length; s++)
            {
                // Stages must be active for their renderers to count below. Earlier ones stay
                // active, which is harmless here because only the current stage's own roots are
                // searched.
                stages[s].SetActive(true);
                var stage = stages[s].Transform;
                // A later stage's chest waits up in the air and drops as the hero arrives.
                if (stage.Find("EnemyRoot/Box") is { } box) box.LocalPosition = box.LocalPosition with { Y = 0f };
                // Only X moves; the hero keeps its height and depth.
                scene.Game.player.Transform.Position = scene.Game.player.Transform.Position with { X = stage.Find("ArrivePos")!.Position.X };
                // The first stage is met with the base lens; the fight widens it, so the base lens is the tighter test.
                vcam.Lens.FieldOfView = GameSceneBuilder.BaseFieldOfView;
                // No frame is stepped inside these loops, so the camera has to be put in place at
                // once before anything is projected.
                vcam.Snap();
                foreach (var root in new[] { "EnemyRoot", "Props" })
                {
                    foreach (var r in stage.Find(root)!.GameObject.GetComponentsInChildren<MeshRenderer>())
                    {
                        if (r.Mesh is null || !r.GameObject.ActiveInHierarchy) continue;
                        // The bounds are in the mesh's own space, so each corner goes through the
                        // object's world matrix before it is projected. This takes in the rotation
                        // and scale of the object and its parents.
                        var (min, max) = r.Mesh.Bounds();
                        var world = r.Transform.LocalToWorld;
                        foreach (var corner in Corners(min, max))
                        {
                            var v = camera.WorldToViewportPoint(Vector3.Transform(corner, world));
                            if (v.X is < 0f or > 1f || v.Y is < 0f or > 1f)
                            {
                                misses.Add($"{levels[l].File} stage {s}: {r.GameObject.Name} at viewport ({v.X:0.00}, {v.Y:0.00})");
                                // Leaves only the corner loop: one corner out of view is enough to
                                // report this mesh, and the next is still checked.
                                break;
                            }
                        }
                    }
                }
            }
            level.Destroy();
        }
        // Misses are gathered over the whole run, so one failure lists up to eight distinct ones
        // instead of stopping at the first.
        Assert.True(misses.Count == 0, $"{width}x{height}, field of view {camera.FieldOfView:0.0}: " + string.Join("; ", misses.Distinct().Take(8)));
    }

    [Theory]
    [InlineData(540, 960, -9f)]
    [InlineData(540, 960, 9f)]
    [InlineData(1280, 720, -9f)]
    public void A_hero_at_either_wall_of_the_stage_keeps_the_whole_stage_in_view_while_it_fights(int width, int height, float heroX)
    {
        using var scene = new FightScene();
        scene.Host.Screen.Width = width;
        scene.Host.Screen.Height = height;
        scene.StepSeconds(0.6f);
        scene.PressPad();
        scene.Release();
        // The framing checked next belongs to a running fight, so the test first makes sure that
        // the press and release started one.
        Assert.True(scene.Game.canPlay);
        var camera = scene.Host.MainCamera!;
        var vcam = scene.Game.vCamera;
        // A bare object takes the hero's place as the camera's target, so its position is whatever
        // the test sets.
        var stand = GameObject.Create(scene.Host, "StandIn");
        stand.Transform.Position = new Vector3(heroX, 3f, 0f);
        vcam.Follow = stand.Transform;
        scene.StepSeconds(3f);
        var stage = scene.Game.currLevelScript.stageList[0].Transform;
        // Both points lie one unit inside the walls, and both must be in view whichever wall the
        // target stands at.
        foreach (var x in new[] { -LevelBuilder.WallX + 1f, LevelBuilder.WallX - 1f })
        {
            var v = camera.WorldToViewportPoint(stage.Position + new Vector3(x, 1f, 0f));
            Assert.InRange(v.X, 0f, 1f);
        }
        // Once the fight is over the camera follows the hero wherever it goes.
        scene.Game.canPlay = false;
        stand.Transform.Position = new Vector3(heroX * 4f, 3f, 0f);
        scene.StepSeconds(4f);
        // Compared to one decimal place, as the camera eases towards its target. With heroX at 9
        // the target stands at 36, far past the stage, so a camera still held to the stage would
        // fail.
        Assert.Equal(heroX * 4f + GameSceneBuilder.LookAhead, vcam.Transform.Position.X, 1);
    }

    /// <summary>
    /// The lens stays at 42 when the aspect is above the minimum, exactly at it, or when a minimum
    /// of 0 asks for no widening.
    /// </summary>
    [Theory]
    [InlineData(42f, 1.78f, 0.8f, 42f)]
    [InlineData(42f, 0.8f, 0.8f, 42f)]
    [InlineData(42f, 0.4f, 0f, 42f)]
    public void A_window_at_least_as_wide_as_the_lens_is_meant_for_keeps_the_lens(float fov, float aspect, float minAspect, float expected) =>
        Assert.Equal(expected, VirtualCamera.FieldOfViewFor(fov, aspect, minAspect), 3);

    [Fact]
    public void A_narrower_window_sees_as_far_to_the_sides_as_the_narrowest_intended_one_up_to_a_limit()
    {
        // Half the width seen at distance 1: the tangent of half the vertical angle, times the
        // aspect. For 42 degrees at 0.8 that is about 0.307, and at 0.5625 it takes a lens of
        // about 57.3 degrees to see as much.
        static float HalfWidth(float fov, float aspect) => MathF.Tan(fov * 0.5f * MathF.PI / 180f) * aspect;
        var wide = VirtualCamera.FieldOfViewFor(42f, 0.5625f, 0.8f);
        Assert.True(wide > 42f);
        Assert.Equal(HalfWidth(42f, 0.8f), HalfWidth(wide, 0.5625f), 3);
        // An aspect of 0.01 would need about 176 degrees, so the result stops at the maximum. An
        // aspect of 0 has no answer, and the lens is returned unchanged.
        Assert.Equal(VirtualCamera.MaxFieldOfView, VirtualCamera.FieldOfViewFor(42f, 0.01f, 0.8f));
        Assert.Equal(42f, VirtualCamera.FieldOfViewFor(42f, 0f, 0.8f));
    }

    private static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        // The three low bits of i choose between a and b for X, Y and Z. For example 5, binary
        // 101, gives b.X, a.Y, b.Z.
        for (var i = 0; i < 8; i++) yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
    }
}

using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Game.Content;
using Edgewise.Game.Tests.Fight;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Tests.Ui;

/// <summary>The look's own rules: what each theme's backdrop and pad must be, and what the figures' shapes keep.</summary>
public sealed class LookTests
{
    public static TheoryData<string> Themes => new(FightScene.Content.Themes.Keys);

    [Theory]
    [MemberData(nameof(Themes))]
    public void Each_backdrop_is_one_drawable_mesh_behind_the_fight(string theme)
    {
        var mesh = Scenery.MeshFor(theme, 2 * LevelBuilder.StageSpacing);
        Assert.Single(mesh.SubMeshes);
        Assert.InRange(mesh.Vertices.Length, 100, ushort.MaxValue);
        Assert.NotNull(mesh.Colors);
        var (min, max) = mesh.Bounds();
        // Behind the fight's plane with room to spare, and reaching past both ends of the level.
        Assert.True(max.Z < -2f, $"the backdrop reaches z = {max.Z}");
        Assert.True(min.X < -20f && max.X > 2 * LevelBuilder.StageSpacing + 20f);
        Assert.True(max.Y > 2f, "the backdrop hardly rises over the ground");
    }

    [Fact]
    public void A_backdrop_is_built_once_per_theme_and_length_and_is_the_one_the_level_shows()
    {
        var length = 3 * LevelBuilder.StageSpacing;
        var first = Scenery.Backdrop("desert", length);
        Assert.Same(first, Scenery.Backdrop("desert", length));
        Assert.NotSame(first, Scenery.Backdrop("desert", length + LevelBuilder.StageSpacing));
        Assert.NotSame(first, Scenery.Backdrop("icehouse", length));
        // The kept mesh is the one the theme and length make, vertex for vertex.
        Assert.Equal(Scenery.MeshFor("desert", length).Vertices, first.Vertices);

        // Two loads of a level share its backdrop, so a retry or the next level builds none in its loading frame.
        using var a = new FightScene();
        var shown = SceneryMesh(a);
        a.Host.Scenes.LoadScene(Edgewise.Game.Shared.Constants.GameScene);
        Assert.Same(shown, SceneryMesh(a));
    }

    private static Mesh SceneryMesh(FightScene scene) =>
        scene.Game.currLevel.Transform.Find("Scenery")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_pad_differs_from_every_ground(string theme)
    {
        var ground = FightScene.Content.Themes[theme].Ground;
        var (tint, frame) = DrawPadLook.For(ground);
        // The frame is what sets the pad off from the ground: WCAG 3:1 for a graphic against its background.
        Assert.True(Contrast(Over(frame, ground), ground) >= 3f, $"frame {frame} on {ground}: {Contrast(Over(frame, ground), ground):0.00}");
        Assert.True(Contrast(Over(tint, ground), ground) >= 1.3f, $"tint {tint} on {ground}: {Contrast(Over(tint, ground), ground):0.00}");
    }

    [Theory]
    [InlineData(0.36f, 0.4f, 0.2f)]
    [InlineData(0.28f, 0.09f, 0.09f)]
    [InlineData(0.3f, 0.3f, 1.2f)]
    [InlineData(1f, 1f, 1f)]
    public void A_rounded_part_fills_its_box_and_stays_closed(float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        var mesh = GameMeshes.Rounded(size);
        var (min, max) = mesh.Bounds();
        // A ten-sided section spans cos 18° of its width across its flats.
        Assert.Equal(size.X, max.X - min.X, 0.06f * size.X);
        Assert.Equal(size.Y, max.Y - min.Y, 0.06f * size.Y);
        Assert.Equal(size.Z, max.Z - min.Z, 0.06f * size.Z);
        Assert.True(MeshTools.SignedVolume(mesh) > 0.4 * x * y * z, "faces wind inwards or the shape is hollow");
    }

    [Fact]
    public void Grown_outline_keeps_its_shape_a_set_distance_out()
    {
        Vector2[] square = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        var grown = GameMeshes.Grown(square, 0.1f);
        Assert.Equal(new Vector2(-0.1f, -0.1f), grown[0]);
        Assert.Equal(new Vector2(1.1f, 1.1f), grown[2]);
    }

    private static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1f - top.A), top.G * top.A + under.G * (1f - top.A), top.B * top.A + under.B * (1f - top.A));

    private static float Contrast(Color a, Color b)
    {
        var la = DrawPadLook.Luminance(a);
        var lb = DrawPadLook.Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}

/*
 * Checks the geometry of the level display by measuring rectangles in canvas units after the real
 * scene has been laid out. Each test gets its scene from SceneAt, which fixes the saved level, the
 * coins and the width of a character, so the results do not hang on a real font. The tests then
 * compare bounds: the title, coin pill and buttons against each other, the marker rows against the
 * canvas centre, and the panel dims against the window. Any change to the scene or screen must be
 * followed by a step before bounds are read.
 */
using System.Numerics;
using Edgewise.Engine.Storage;
using Edgewise.Engine.Ui;
using Edgewise.Game.Content;
using Edgewise.Game.Control;
using Edgewise.Game.Tests.Fight;

namespace Edgewise.Game.Tests.Ui;

/// <summary>The level display's top rows and panel dims, laid out in the running game scene.</summary>
public sealed class TopBarLayoutTests
{
    private const float CanvasWidth = 1080f;

    /// <summary>A font stand-in with a chosen width per character: the shipped bold font is wider than the headless estimate.</summary>
    private sealed class WideMeasurer(float perChar) : ITextMeasurer
    {
        /// <summary>
        /// Width grows linearly with length and font size, and bold is ignored: ten characters at
        /// size 84 and 0.55 each give 462.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * perChar * fontSize;
    }

    /// <summary>
    /// The save is filled before the scene is built from it. The measurer can only be set once the
    /// host exists, so the steps afterwards let the display lay itself out with the new widths.
    /// </summary>
    private static FightScene SceneAt(int level, float coins, float charWidth = 0.55f)
    {
        var store = new MemorySaveStore();
        store.Save(Constants.Level, level);
        store.Save(Constants.CoinNum, coins);
        var scene = new FightScene(store);
        scene.Host.Services.Set<ITextMeasurer>(new WideMeasurer(charWidth));
        scene.Step(3);
        return scene;
    }

    /// <summary>Where a one-line centred text's glyphs reach, in canvas units.</summary>
    private static UiRect Ink(Text text)
    {
        // The text's box can be much wider than its glyphs, so the width comes from the measured
        // text plus the outline on both sides: 400 with an outline of 7 gives 414. The outline is
        // left out of the height.
        var box = text.Rect.CanvasBounds;
        var w = text.PreferredWidth + 2f * text.OutlineWidth;
        return new UiRect(box.Center.X - w / 2f, box.Center.Y - text.FontSize / 2f, w, text.FontSize);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not count as
    /// overlapping.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(12, 1234567f, 0.55f)]
    [InlineData(12, 1234567f, 0.78f)]
    [InlineData(123456, 9999999f, 0.78f)]
    [InlineData(1, 0f, 0.78f)]
    [InlineData(3, 12345678901f, 0.78f)]
    public void Chapter_title_and_coin_pill_never_overlap_or_overflow(int level, float coins, float charWidth)
    {
        using var scene = SceneAt(level, coins, charWidth);
        var ui = scene.Game.uiCanvas;
        Assert.Equal("CHAPTER " + level, ui.txtLevel.Content);
        var pill = RectTransform.Of(ui.txtCoin.GameObject).ParentRect!.CanvasBounds;
        var title = Ink(ui.txtLevel);
        var number = Ink(ui.txtCoin);

        Assert.InRange(pill.XMin, 0f, CanvasWidth);
        Assert.InRange(pill.XMax, 0f, CanvasWidth);
        Assert.InRange(title.XMin, 0f, CanvasWidth);
        Assert.InRange(title.XMax, 0f, CanvasWidth);
        // The number stays inside its pill, right of the coin icon.
        Assert.InRange(number.XMin, pill.XMin + 80f, pill.XMax);
        Assert.InRange(number.XMax, pill.XMin, pill.XMax);
        Assert.False(Overlap(title, pill), $"title {title} overlaps the coin pill {pill}");
        Assert.False(Overlap(title, number), $"title {title} overlaps the number {number}");
        // The chosen ability's badge and its label settle under the stage markers.
        var badge = ui.imgAbility!;
        var markers = ui.StageRoot.CanvasBounds;
        // The label is checked apart from the badge because a child's bounds may reach outside its
        // parent's.
        foreach (var part in new[] { badge.CanvasBounds, RectTransform.Of(badge.Transform.Find("TxtAbility")!.GameObject).CanvasBounds })
        {
            Assert.False(Overlap(part, markers), $"the ability badge {part} overlaps the stage markers {markers}");
            Assert.False(Overlap(part, title), $"the ability badge {part} overlaps the title {title}");
        }
        var shop = ui.btnWeapon.CanvasBounds;
        Assert.False(Overlap(shop, title), $"the shop button {shop} overlaps the title {title}");
        Assert.False(Overlap(shop, pill), $"the shop button {shop} overlaps the coin pill {pill}");
        var gear = RectTransform.Of(ui.btnSetting!).CanvasBounds;
        Assert.False(Overlap(gear, pill), $"the settings button {gear} overlaps the coin pill {pill}");
        Assert.False(Overlap(gear, title), $"the settings button {gear} overlaps the title {title}");
    }

    [Fact]
    public void A_short_number_keeps_its_full_size_and_a_long_one_shrinks_to_fit()
    {
        // 0.6 of the size a character is about what the shipped bold font measures ("CHAPTER 12" at 84: 508).
        using (var scene = SceneAt(12, 1234567f, 0.6f))
        {
            // Exact sizes are expected here, so any shrinking of text that already fits fails the
            // test.
            Assert.Equal(64f, scene.Game.uiCanvas.txtCoin.FontSize);
            Assert.Equal(84f, scene.Game.uiCanvas.txtLevel.FontSize);
        }
        using (var scene = SceneAt(2, 123456789012345f, 0.78f))
        {
            Assert.True(scene.Game.uiCanvas.txtCoin.FontSize < 64f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void Stage_markers_are_centred_whatever_the_stage_count(int level)
    {
        using var scene = SceneAt(level, 0f);
        var stages = scene.Game.currLevelScript.stageList.Length;
        // Staying below MarkerCount means at least one marker is spare, so the centring is tested
        // with a partly used row.
        Assert.InRange(stages, 1, GameUiBuilder.MarkerCount - 1);
        // The fail panel has its own marker row, which needs opening and a step before it can be
        // measured.
        scene.Game.uiCanvas.ShowFailPanel();
        scene.Step();
        foreach (var row in new[] { scene.Game.uiCanvas.StageRoot, scene.Game.uiCanvas.failStageRoot })
        {
            var centres = Enumerable.Range(0, row.Transform.ChildCount)
                .Select(i => row.Transform.GetChild(i).GameObject)
                .Where(g => g.ActiveSelf)
                .Select(g => RectTransform.Of(g).CanvasBounds.Center.X)
                .ToList();
            Assert.Equal(stages, centres.Count);
            // Evenly spaced centres average to the middle of the row for odd and even counts
            // alike: 450, 540 and 630 give 540. The last argument is a tolerance of one unit.
            Assert.Equal(CanvasWidth / 2f, centres.Average(), 1f);
            for (var i = 1; i < centres.Count; i++) Assert.Equal(90f, centres[i] - centres[i - 1], 1f);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 400)]
    [InlineData(540, 960)]
    public void Result_panels_dim_the_whole_window(int width, int height)
    {
        using var scene = SceneAt(1, 0f);
        // The window is resized after the scene is built, so the step is what lets the canvas
        // follow the new size.
        scene.Host.Screen.Width = width;
        scene.Host.Screen.Height = height;
        scene.Step();
        var frame = CanvasFrame.For(width, height);
        // Both window corners are turned into canvas units, the units the dims are measured in.
        var window = UiRect.FromMinMax(frame.ScreenToCanvas(Vector2.Zero), frame.ScreenToCanvas(new Vector2(width, height)));
        // Every panel that dims the game behind it: success, fail, ability choice, settings.
        var images = new List<Image>();
        // Inactive objects are included so that closed panels are checked too.
        scene.Host.Scenes.ActiveScene.FindComponents(images, includeInactive: true);
        var dims = images.Where(i => i.GameObject.Name == "Dim").ToList();
        // Without this minimum, a renamed dim would drop out of the list and the loop below would
        // pass without checking it.
        Assert.True(dims.Count >= 4, $"found {dims.Count} dims");
        foreach (var image in dims)
        {
            var dim = image.Rect.CanvasBounds;
            Assert.True(dim.XMin <= window.XMin && dim.XMax >= window.XMax && dim.YMin <= window.YMin && dim.YMax >= window.YMax,
                $"the dim of {image.Transform.Parent!.GameObject.Name} ({dim}) leaves part of the window {window} bright");
        }
    }
}

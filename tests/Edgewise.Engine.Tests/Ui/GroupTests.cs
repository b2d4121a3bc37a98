/*
 * Checks how canvas groups and masks above a graphic change its alpha, visibility, place in the
 * drawing list and clip rectangle. Each test builds a small hierarchy with UiFixture and reads the
 * results straight after setting a property, with no Step between, so these values must not depend
 * on a frame having run.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Ui;

namespace Edgewise.Engine.Tests.Ui;

public sealed class GroupTests
{
    [Fact]
    public void Effective_alpha_multiplies_the_colour_by_every_group_above()
    {
        using var ui = new UiFixture();
        var panel = ui.Add("FailPanel").Stretch();
        var outer = panel.GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = ui.Add("Inner", panel).Stretch();
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var image = ui.Add("Title", inner).Stretch().GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);

        Assert.Equal(0.8f * 0.5f * 0.4f, image.EffectiveAlpha, 5);
        // Groups scale alpha only. Setting A to 1 takes it out of the comparison, so the red,
        // green and blue parts must be unchanged; alpha is 0.8 * 0.5 * 0.4 = 0.16.
        Assert.Equal(new Color(1f, 0.5f, 0.25f), image.DrawColor with { A = 1f });
        Assert.Equal(0.16f, image.DrawColor.A, 5);

        outer.Alpha = 0f;
        Assert.Equal(0f, image.EffectiveAlpha);
        Assert.False(image.IsVisible);
    }

    [Fact]
    public void A_group_that_ignores_its_parents_or_is_disabled_changes_the_product()
    {
        using var ui = new UiFixture();
        var outer = ui.Add("Outer").Stretch();
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Add("Inner", outer).Stretch();
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.6f;
        // The walk up the parents ends at this group, giving 0.6 rather than 0.6 * 0.5 = 0.3.
        innerGroup.IgnoreParentGroups = true;
        var image = ui.Add("Image", inner).Stretch().GameObject.AddComponent<Image>();

        Assert.Equal(0.6f, image.EffectiveAlpha, 5);
        innerGroup.Enabled = false;
        // A disabled group loses its ignore flag along with its alpha, so the outer 0.5 counts
        // again.
        Assert.Equal(0.5f, image.EffectiveAlpha, 5);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void Group_alpha_is_kept_between_zero_and_one(float set, float expected)
    {
        using var ui = new UiFixture();
        var group = ui.Add("P").GameObject.AddComponent<CanvasGroup>();
        group.Alpha = set;
        Assert.Equal(expected, group.Alpha);
    }

    [Fact]
    public void Graphics_are_collected_in_drawing_order_and_clipped_by_masks()
    {
        using var ui = new UiFixture();
        var view = ui.AddBox("View", Vector2.Zero, new Vector2(400f, 200f));
        view.GameObject.AddComponent<RectMask>();
        var a = ui.AddBox("A", Vector2.Zero, new Vector2(1000f, 100f), view).GameObject.AddComponent<Image>();
        var label = ui.AddBox("Label", Vector2.Zero, new Vector2(50f, 50f), a.Rect).GameObject.AddComponent<Text>();
        // Disabled just below, so it must be missing from the list. View is missing too because it
        // carries a mask and no graphic, and the label follows A as its child.
        var b = ui.AddBox("B", Vector2.Zero, new Vector2(10f, 10f)).GameObject.AddComponent<Image>();
        b.Enabled = false;

        var list = new List<Graphic>();
        Canvas.CollectAllGraphics(ui.Host, list);

        Assert.Equal(new Graphic[] { a, label }, list);
        // The clip is the view's rectangle in canvas coordinates: 540 - 200 = 340 and 960 - 100 =
        // 860. It keeps the view's height of 200 although A is only 100 high, so it is not cut
        // down to the graphic.
        Assert.Equal(new UiRect(340f, 860f, 400f, 200f), a.ClipRect);
    }
}

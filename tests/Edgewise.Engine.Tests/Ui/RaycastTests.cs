/*
 * Checks which UI elements a pointer position hits and in what order. Tests place images around
 * the canvas centre, cast through the event system and compare the names or layers of the hits,
 * top element first. NamesAt takes canvas units and converts them to window pixels, whereas the
 * window size test passes raw pixels to the static RaycastAll. The layer test also moves the
 * pointer through the headless input and steps a frame before asking what lies under it.
 */
using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Engine.Tests.Ui;

public sealed class RaycastTests
{
    private static readonly Vector2 Centre = new(540f, 960f);

    private static List<string> NamesAt(UiFixture ui, Vector2 canvasPoint)
    {
        var hits = new List<UiHit>();
        ui.EventSystem.RaycastAll(ui.Pixel(canvasPoint), hits);
        return hits.Select(h => h.GameObject.Name).ToList();
    }

    /// <summary>
    /// AddBox places the box by its centre relative to the parent's centre, so a 200 x 200 image at
    /// zero reaches 100 units each way.
    /// </summary>
    private static Image AddImage(UiFixture ui, string name, Vector2 position, Vector2 size, RectTransform? parent = null) =>
        ui.AddBox(name, position, size, parent).GameObject.AddComponent<Image>();

    [Fact]
    public void Hits_come_top_first_later_siblings_and_deeper_children_above()
    {
        using var ui = new UiFixture();
        var back = AddImage(ui, "Back", Vector2.Zero, new Vector2(600f, 600f));
        AddImage(ui, "BackChild", Vector2.Zero, new Vector2(100f, 100f), back.Rect);
        AddImage(ui, "Front", Vector2.Zero, new Vector2(300f, 300f));
        AddImage(ui, "Elsewhere", new Vector2(400f, 0f), new Vector2(100f, 100f));

        // The order is the reverse of drawing order: Back is drawn first, then its child, then the
        // later sibling Front. Depth alone does not win, since BackChild is nested deeper than
        // Front yet comes after it.
        Assert.Equal(["Front", "BackChild", "Back"], NamesAt(ui, Centre));
        // An offset of 250 is inside Back, which reaches 300, but beyond Front, which reaches 150,
        // and BackChild, which reaches 50.
        Assert.Equal(["Back"], NamesAt(ui, Centre + new Vector2(250f, 250f)));
        Assert.Empty(NamesAt(ui, new Vector2(50f, 50f)));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_hit_first_whatever_its_creation_order()
    {
        using var ui = new UiFixture();
        // The popup canvas is made before the low one, and its image before the others, so
        // creation order alone would not put it on top.
        var popup = GameObject.Create(ui.Host, "PopupCanvas").AddComponent<Canvas>();
        popup.SortOrder = 10;
        AddImage(ui, "OnPopup", Vector2.Zero, new Vector2(200f, 200f), popup.Rect);
        var low = GameObject.Create(ui.Host, "LowCanvas").AddComponent<Canvas>();
        low.SortOrder = -5;
        AddImage(ui, "OnLow", Vector2.Zero, new Vector2(200f, 200f), low.Rect);
        AddImage(ui, "OnMain", Vector2.Zero, new Vector2(200f, 200f));

        Assert.Equal(["OnPopup", "OnMain", "OnLow"], NamesAt(ui, Centre));
    }

    /// <summary>
    /// The first entry is the control: it matches no case in the switch, and shows that the same
    /// setup is hit when nothing is altered. Without it the empty results would prove little.
    /// </summary>
    public static TheoryData<string> Skips => new() { "nothing changed", "raycast target off", "object inactive", "parent inactive", "graphic disabled", "group lets through", "masked away", "scaled to nothing" };

    [Theory]
    [MemberData(nameof(Skips))]
    public void An_element_is_hit_unless(string situation)
    {
        using var ui = new UiFixture();
        // The holder has no graphic, so it adds no name of its own to the hits; it is there to
        // pass its state down to the target.
        var holder = ui.AddBox("Holder", Vector2.Zero, new Vector2(400f, 400f));
        var image = AddImage(ui, "Target", Vector2.Zero, new Vector2(200f, 200f), holder);
        switch (situation)
        {
            case "raycast target off": image.RaycastTarget = false; break;
            case "object inactive": image.GameObject.SetActive(false); break;
            case "parent inactive": holder.GameObject.SetActive(false); break;
            case "graphic disabled": image.Enabled = false; break;
            case "group lets through": holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "masked away":
                // Shrinking the holder does not resize the target, which has a fixed size about
                // the centre. The mask then reaches only 25 units up, and the probe at 60 falls
                // outside it.
                holder.SizeDelta = new Vector2(400f, 50f);
                holder.GameObject.AddComponent<RectMask>();
                break;
            case "scaled to nothing": image.Rect.LocalScale = new Vector3(0f, 0f, 1f); break;
        }

        // 60 units above the centre: inside the 200 x 200 target, outside a 50 high mask.
        var names = NamesAt(ui, Centre + new Vector2(0f, 60f));
        if (situation == "nothing changed") Assert.Equal(["Target"], names);
        else Assert.Empty(names);
    }

    [Fact]
    public void Rotated_and_scaled_rects_are_hit_by_their_true_shape()
    {
        using var ui = new UiFixture();
        var bar = AddImage(ui, "Bar", Vector2.Zero, new Vector2(400f, 40f));
        bar.Rect.LocalRotationDegrees = 90f;
        var dot = AddImage(ui, "Dot", new Vector2(300f, 0f), new Vector2(20f, 20f));
        dot.Rect.LocalScale = new Vector3(5f, 5f, 1f);

        // The turned bar stands upright: hit far above the centre, missed far to the side.
        Assert.Equal(["Bar"], NamesAt(ui, Centre + new Vector2(0f, 180f)));
        // This point would lie in the bar before its turn, when it reached 200 sideways;
        // afterwards it reaches only 20. The dot starts further out, at 250.
        Assert.Empty(NamesAt(ui, Centre + new Vector2(180f, 0f)));
        // The dot is 100 wide once scaled.
        Assert.Equal(["Dot"], NamesAt(ui, Centre + new Vector2(345f, 0f)));
        // The scaled dot spans 300 - 50 to 300 + 50, so 345 is just inside its right edge and 355
        // just outside.
        Assert.Empty(NamesAt(ui, Centre + new Vector2(355f, 0f)));
    }

    [Fact]
    public void Each_hit_carries_its_objects_layer_and_the_layer_query_sees_elements_below_the_top()
    {
        const int drawPadLayer = 8;
        using var ui = new UiFixture();
        var pad = AddImage(ui, "DrawPad", Vector2.Zero, new Vector2(800f, 400f));
        pad.GameObject.Layer = drawPadLayer;
        var tip = AddImage(ui, "Tip", Vector2.Zero, new Vector2(100f, 100f), pad.Rect);
        tip.GameObject.Layer = 5;

        var hits = new List<UiHit>();
        ui.EventSystem.RaycastAll(ui.Pixel(Centre), hits);

        // The child comes before its parent, and each hit reports its own object's layer, not an
        // inherited one.
        Assert.Equal([5, drawPadLayer], hits.Select(h => h.Layer));
        ui.Headless.Input.MoveTo(ui.Pixel(Centre));
        ui.Headless.Step();
        // The tip covers the pad at this point, so the query has to look through the whole hit
        // list and not just the first entry.
        Assert.True(ui.EventSystem.IsPointerOverLayer(drawPadLayer));
        Assert.False(ui.EventSystem.IsPointerOverLayer(3));
        // The pad covers y 760 to 1160, so at 1500 the pointer has left it.
        ui.Headless.Input.MoveTo(ui.Pixel(new Vector2(540f, 1500f)));
        ui.Headless.Step();
        Assert.False(ui.EventSystem.IsPointerOverLayer(drawPadLayer));
    }

    [Fact]
    public void Hit_tests_follow_the_window_size()
    {
        using var ui = new UiFixture(1280, 720);
        AddImage(ui, "Corner", Vector2.Zero, new Vector2(100f, 100f), ui.Add("TopRight").Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100f, 100f)));
        var hits = new List<UiHit>();

        // The canvas is 405 pixels wide from x = 437.5; its top-right corner is at (842.5, 720).
        UiEventSystem.RaycastAll(ui.Host, new Vector2(835f, 712f), hits);
        Assert.Single(hits);
        UiEventSystem.RaycastAll(ui.Host, new Vector2(850f, 712f), hits);
        // The same list is reused, so it is empty only because a cast replaces the earlier
        // contents instead of adding to them.
        Assert.Empty(hits);
    }
}

/*
 * Checks how Text splits content into lines and where it puts them in its rect. The break cases
 * call Text.BreakLines directly through Break at a fixed size of 100, while the placement cases
 * put a Text in a UiFixture box and read GetLines. Expected numbers rest on the estimating
 * measurer's 55 units per character, until one test registers WideMeasurer on the host to show
 * that an existing Text picks it up.
 */
using System.Numerics;
using Edgewise.Engine.Ui;

namespace Edgewise.Engine.Tests.Ui;

public sealed class TextLayoutTests
{
    private static List<string> Break(string content, float wrapWidth, ITextMeasurer? measurer = null)
    {
        var lines = new List<(string Text, float Width)>();
        Text.BreakLines(content, 100f, true, wrapWidth, measurer ?? EstimatingTextMeasurer.Instance, lines);
        return lines.Select(l => l.Text).ToList();
    }

    /// <summary>
    /// "THE QUICK" is 9 characters, 495 wide, and adding " BROWN" would make 825, over 600. A
    /// single word wider than the limit stays whole: 20 letters take 1100 against 300. A break
    /// swallows the whole run of spaces, and empty content gives no lines at all.
    /// </summary>
    public static TheoryData<string, float, string[]> Breaks => new()
    {
        // The estimate is 55 units per character at size 100.
        { "THE QUICK BROWN FOX", 600f, ["THE QUICK", "BROWN FOX"] },
        { "THE QUICK BROWN FOX", float.PositiveInfinity, ["THE QUICK BROWN FOX"] },
        { "SUPERCALIFRAGILISTIC A", 300f, ["SUPERCALIFRAGILISTIC", "A"] },
        { "CHAPTER 12\nNEXT", float.PositiveInfinity, ["CHAPTER 12", "NEXT"] },
        { "A  B", 60f, ["A", "B"] },
        { "", 100f, [] },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Lines_break_at_spaces_to_stay_within_the_width(string content, float wrapWidth, string[] expected)
    {
        Assert.Equal(expected, Break(content, wrapWidth));
    }

    /// <summary>
    /// The rect spans -500 to 500 and -200 to 200 with Y upward, and one line is 100 high.
    /// LowerRight therefore starts at 500 - 220 = 280 with its top at -200 + 100 = -100, and a
    /// middle line has its top at 50.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> Anchors => new()
    {
        // "ABCD" at size 100 is 220 wide; the rect is 1000 x 400 about its centre.
        { TextAnchor.MiddleCenter, -110f, 50f },
        { TextAnchor.UpperLeft, -500f, 200f },
        { TextAnchor.LowerRight, 280f, -100f },
        { TextAnchor.MiddleRight, 280f, 50f },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void A_line_is_placed_in_the_rect_by_its_alignment(TextAnchor alignment, float left, float top)
    {
        using var ui = new UiFixture();
        var text = ui.AddBox("TxtLevel", Vector2.Zero, new Vector2(1000f, 400f)).GameObject.AddComponent<Text>();
        text.Content = "ABCD";
        text.FontSize = 100f;
        text.Alignment = alignment;

        var line = Assert.Single(text.GetLines());

        Assert.Equal(220f, line.Width, 3);
        Assert.Equal(new Vector2(left, top), line.TopLeft, new Vector2Comparer(0.001f));
    }

    [Fact]
    public void Wrapped_text_uses_the_rect_width_and_the_registered_measurer_and_relays_out_on_change()
    {
        using var ui = new UiFixture();
        var text = ui.AddBox("TxtFailDes", Vector2.Zero, new Vector2(500f, 400f)).GameObject.AddComponent<Text>();
        text.Content = "AB CD EF";
        text.FontSize = 100f;
        text.Wrap = true;

        // At 55 units a character "AB CD EF" (440) fits the 500 wide rect; at 300 wide only "AB CD" (275) does.
        Assert.Single(text.GetLines());
        text.Rect.SizeDelta = new Vector2(300f, 400f);
        Assert.Equal(["AB CD", "EF"], text.GetLines().Select(l => l.Content));

        // Each character is now 100 wide, so "AB CD" needs 500 and no longer fits 300, while each
        // word alone needs 200.
        ui.Host.Services.Set<ITextMeasurer>(new WideMeasurer());
        Assert.IsType<WideMeasurer>(text.Measurer);
        Assert.Equal(["AB", "CD", "EF"], text.GetLines().Select(l => l.Content));

        text.Content = "OK";
        var line = Assert.Single(text.GetLines());
        Assert.Equal("OK", line.Content);
        // Two characters at 100 each: the preferred width follows the new measurer too, as the
        // estimate would give 110.
        Assert.Equal(200f, text.PreferredWidth, 3);
    }

    [Fact]
    public void Two_lines_stack_by_the_line_spacing_around_the_middle()
    {
        using var ui = new UiFixture();
        var text = ui.AddBox("T", Vector2.Zero, new Vector2(1000f, 400f)).GameObject.AddComponent<Text>();
        text.Content = "A\nB";
        text.FontSize = 100f;
        text.LineSpacing = 1.15f;

        var lines = text.GetLines();

        // Block height: one pitch (115) plus one line (100) = 215, centred.
        Assert.Equal(107.5f, lines[0].TopLeft.Y, 3);
        // One pitch below the first line: 107.5 - 115 = -7.5.
        Assert.Equal(-7.5f, lines[1].TopLeft.Y, 3);
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
    }
}

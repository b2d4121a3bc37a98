using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Ui;

/// <summary>
/// A text label: content, size in canvas units, colour, alignment in its rect, the bold/outline/shadow
/// look, and optional wrapping at a width. <see cref="GetLines"/> lays it out for a renderer.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _lines = new();
    private string _content = "";
    private float _fontSize = 48f;
    private readonly List<(string Text, float Width)> _rawLines = new();
    private bool _layoutValid;
    private string _layoutContent = "";
    private float _layoutFontSize;
    private float _layoutWrap;
    private bool _layoutBold;
    private UiRect _layoutRect;
    private TextAnchor _layoutAlignment;
    private float _layoutSpacing;
    private ITextMeasurer? _layoutMeasurer;

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Height of the font in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(0f, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; } = true;

    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0.1f, 0.1f, 0.15f);

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 4f;

    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow displacement in canvas units (y up, so a negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -5f);

    /// <summary>Line pitch as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Breaks lines at spaces to stay within a width: the rect's width when <see cref="WrapWidth"/> is not set.</summary>
    public bool Wrap { get; set; }

    public float? WrapWidth { get; set; }

    /// <summary>The width lines are broken at, or infinity when the text does not wrap.</summary>
    public float EffectiveWrapWidth => !Wrap ? float.PositiveInfinity : WrapWidth ?? Rect.Width;

    /// <summary>The measurer registered with the host, or the estimate.</summary>
    public ITextMeasurer Measurer => Host.Services.TryGet<ITextMeasurer>() ?? EstimatingTextMeasurer.Instance;

    /// <summary>The width of the widest line, unwrapped lines being as long as they are.</summary>
    public float PreferredWidth
    {
        get
        {
            var lines = GetLines();
            var w = 0f;
            for (var i = 0; i < lines.Count; i++) w = Math.Max(w, lines[i].Width);
            return w;
        }
    }

    /// <summary>The lines as they are drawn, placed in the rect's local space; cached until something changes.</summary>
    public IReadOnlyList<TextLine> GetLines() => GetLines(Measurer);

    public IReadOnlyList<TextLine> GetLines(ITextMeasurer measurer)
    {
        var wrap = EffectiveWrapWidth;
        var rect = Rect.Rect;
        if (_layoutValid && ReferenceEquals(_layoutContent, _content) && _layoutFontSize == _fontSize && _layoutWrap.Equals(wrap)
            && _layoutBold == Bold && _layoutRect == rect && _layoutAlignment == Alignment && _layoutSpacing == LineSpacing
            && ReferenceEquals(_layoutMeasurer, measurer))
        {
            return _lines;
        }
        _lines.Clear();
        var raw = _rawLines;
        raw.Clear();
        BreakLines(_content, _fontSize, Bold, wrap, measurer, raw);
        var pitch = _fontSize * LineSpacing;
        var blockHeight = raw.Count == 0 ? 0f : pitch * (raw.Count - 1) + _fontSize;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockHeight * 0.5f,
            _ => rect.YMin + blockHeight,
        };
        for (var i = 0; i < raw.Count; i++)
        {
            var (line, width) = raw[i];
            var x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            _lines.Add(new TextLine(line, width, new Vector2(x, top - i * pitch)));
        }
        _layoutValid = true;
        _layoutContent = _content;
        _layoutFontSize = _fontSize;
        _layoutWrap = wrap;
        _layoutBold = Bold;
        _layoutRect = rect;
        _layoutAlignment = Alignment;
        _layoutSpacing = LineSpacing;
        _layoutMeasurer = measurer;
        return _lines;
    }

    /// <summary>
    /// Splits text into lines at line breaks, then at spaces so that no line is wider than
    /// <paramref name="wrapWidth"/>; a single word wider than that stays whole on its own line.
    /// </summary>
    public static void BreakLines(string content, float fontSize, bool bold, float wrapWidth, ITextMeasurer measurer, List<(string Text, float Width)> into)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(into);
        if (content.Length == 0) return;
        // A one-line text (a counter redrawn every frame) is its own paragraph: no split, no copy.
        if (content.IndexOf('\n') < 0)
        {
            BreakParagraph(content.TrimEnd('\r'), fontSize, bold, wrapWidth, measurer, into);
            return;
        }
        foreach (var paragraph in content.Split('\n')) BreakParagraph(paragraph.TrimEnd('\r'), fontSize, bold, wrapWidth, measurer, into);
    }

    private static void BreakParagraph(string para, float fontSize, bool bold, float wrapWidth, ITextMeasurer measurer, List<(string Text, float Width)> into)
    {
        if (float.IsPositiveInfinity(wrapWidth) || measurer.MeasureWidth(para, fontSize, bold) <= wrapWidth)
        {
            into.Add((para, measurer.MeasureWidth(para, fontSize, bold)));
            return;
        }
        var start = 0;
        while (start < para.Length)
        {
            var lineEnd = -1;
            var from = start;
            while (true)
            {
                var next = para.IndexOf(' ', from);
                if (next < 0) next = para.Length;
                var w = measurer.MeasureWidth(para.AsSpan(start, next - start), fontSize, bold);
                // The first word always goes on the line, however wide it is.
                if (w <= wrapWidth || lineEnd < 0) lineEnd = next;
                if (w > wrapWidth || next == para.Length) break;
                from = next + 1;
            }
            var line = para[start..lineEnd].TrimEnd(' ');
            into.Add((line, measurer.MeasureWidth(line, fontSize, bold)));
            start = lineEnd;
            while (start < para.Length && para[start] == ' ') start++;
        }
    }
}

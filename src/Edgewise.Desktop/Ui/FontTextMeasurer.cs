using Edgewise.Engine.Ui;

namespace Edgewise.Desktop.Ui;

/// <summary>
/// Measures text with the font it is drawn in. A fresh instance is registered whenever the font atlas
/// gains characters, which tells every text to lay itself out again.
/// </summary>
internal sealed class FontTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || fontSize <= 0f) return 0f;
        return fonts.Measure(text.ToString(), fontSize).X;
    }
}

namespace Edgewise.Engine.Ui;

/// <summary>
/// Measures how wide a run of text is drawn, in the same units as the font size. The desktop registers
/// one backed by its real font in the host's services; without one an estimate is used.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
}

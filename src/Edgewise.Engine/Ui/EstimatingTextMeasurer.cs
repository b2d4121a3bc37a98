namespace Edgewise.Engine.Ui;

/// <summary>A font-free estimate of text width (0.55 of the size per character), good enough for headless layout.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.55f;

    public static EstimatingTextMeasurer Instance { get; } = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * CharacterWidth * fontSize;
}

namespace Edgewise.Engine.Ui;

/// <summary>The fixed edges of a nine-sliced sprite in pixels; the middle stretches, the corners do not.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public static SpriteBorder None => default;

    public static SpriteBorder All(int pixels) => new(pixels, pixels, pixels, pixels);

    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

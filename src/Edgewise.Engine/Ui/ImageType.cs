namespace Edgewise.Engine.Ui;

/// <summary>How an image covers its rect.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine slices: fixed corners, stretched edges and middle (rounded panels and buttons).</summary>
    Sliced,

    /// <summary>Only a part shown, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/> (bars, timers).</summary>
    Filled,
}

namespace Edgewise.Engine.Ui;

/// <summary>How a filled image grows as its fill amount goes from 0 to 1.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep about the centre, starting at the top (clockwise unless told otherwise).</summary>
    Radial360,
}

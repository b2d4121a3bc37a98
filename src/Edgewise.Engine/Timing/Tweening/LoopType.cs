namespace Edgewise.Engine.Timing.Tweening;

/// <summary>How a looping tween plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>
    /// Loops alternate direction: start to end, then end back to start, and so on. The return leg uses the
    /// same ease as the outward one (each leg departs the way the ease departs), so a pulse with OutBack
    /// overshoots on the way out and on the way back. Two loops make one there-and-back.
    /// </summary>
    Yoyo,

    /// <summary>Each loop starts where the last one ended and adds the same change again (a spinner).</summary>
    Incremental,
}

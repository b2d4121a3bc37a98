namespace Edgewise.Engine.Outside;

/// <summary>What goes with a show request: the callback that receives the placement's result.</summary>
public sealed class AdShowOptions
{
    /// <summary>Called once, on the main thread, in a frame after the one that asked for the show.</summary>
    public Action<AdResult>? ResultCallback { get; init; }
}

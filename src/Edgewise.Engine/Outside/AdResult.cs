namespace Edgewise.Engine.Outside;

/// <summary>How a shown ad placement ended, as the ad service reports it when it closes.</summary>
public enum AdResult
{
    Failed,
    Skipped,
    Finished,
}

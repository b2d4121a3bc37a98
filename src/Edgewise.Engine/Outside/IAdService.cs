namespace Edgewise.Engine.Outside;

/// <summary>
/// The ad service client: rewarded and interstitial placements shown by name. Results never arrive inside
/// <see cref="Show"/>; the host hands them over at the start of a later frame (<see cref="DeliverResults"/>).
/// </summary>
public interface IAdService
{
    /// <summary>False on a device the service does not serve; it then never initialises and is never ready.</summary>
    bool IsSupported { get; }

    bool IsInitialized { get; }

    /// <summary>True while a shown placement covers the game; the front end holds the game's frames meanwhile.</summary>
    bool IsShowing { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Whether any placement is ready to show.</summary>
    bool IsReady();

    /// <summary>Whether the named placement is ready to show.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the named placement; a placement that cannot show reports <see cref="AdResult.Failed"/>.</summary>
    void Show(string placementId, AdShowOptions options);

    /// <summary>Calls the result callbacks of placements that have closed since the last call.</summary>
    void DeliverResults();
}

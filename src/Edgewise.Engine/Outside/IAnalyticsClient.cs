namespace Edgewise.Engine.Outside;

/// <summary>The analytics client of the app-events service.</summary>
public interface IAnalyticsClient
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the client. <paramref name="onInitComplete"/> runs on the main thread once it has tried;
    /// <paramref name="onHideApp"/> is told whether the game is shown when the client covers it.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideApp);

    /// <summary>Reports that the app came to the front.</summary>
    void ActivateApp();

    /// <summary>Reports an app event by name, with an optional value and parameters.</summary>
    void LogAppEvent(string name, float? value = null, IReadOnlyDictionary<string, object>? parameters = null);
}

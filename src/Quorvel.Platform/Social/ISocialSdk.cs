namespace Quorvel.Platform.Social;

/// <summary>The social network's SDK as the app uses it: start-up, app activations and app events.</summary>
/// <remarks>Calls and callbacks happen on the main thread.</remarks>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs once it has started (or failed to),
    /// <paramref name="onHideApp"/> with false while the SDK's own screens cover the app and true after.</summary>
    void Init(Action onInitComplete, Action<bool> onHideApp);

    /// <summary>Logs that the app was activated (opened or brought back).</summary>
    void ActivateApp();

    /// <summary>Logs a named app event with a value.</summary>
    void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null);
}

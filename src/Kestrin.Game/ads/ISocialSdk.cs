namespace Kestrin.Game.Ads;

/// <summary>The social service (start-up and the app's activation only).</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises the service and calls back when done (successfully or not).</summary>
    void Init(Action onInitComplete);

    /// <summary>Reports that the app was activated.</summary>
    void ActivateApp();
}

namespace Kestrin.Game.Ads;

/// <summary>The install and launch attribution service (start-up only).</summary>
public interface IAttributionSdk
{
    void SetDevKey(string devKey);
    void SetAppId(string appId);

    /// <summary>Starts the service; its callbacks go to the scene object of that name.</summary>
    void InitSdk(string devKey, string callbackObjectName);
}

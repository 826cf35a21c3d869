using Kestrin.Engine.Objects;

namespace Kestrin.Game.Ads;

/// <summary>Starts the attribution service when the main scene starts; the game sends it nothing else.</summary>
public class AttributionSystem : Component
{
    /// <summary>The developer key issued by the attribution service (a setting).</summary>
    public string devKey = "";

    /// <summary>The app's store package identifier (a setting).</summary>
    public string appId = "";

    /// <summary>The scene object the service reports to (a setting of the service).</summary>
    public string callbackObjectName = "AttributionSystem";

    /// <summary>The service the host provides; none: the start-up is skipped.</summary>
    public IAttributionSdk sdk;

    protected override void Start()
    {
        if (sdk == null) return;
        sdk.SetDevKey(devKey);
        sdk.SetAppId(appId);
        sdk.InitSdk(devKey, callbackObjectName);
    }
}

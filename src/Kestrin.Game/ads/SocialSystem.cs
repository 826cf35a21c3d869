using Kestrin.Engine.Objects;

namespace Kestrin.Game.Ads;

/// <summary>Starts the social service when the main scene creates it and reports the app's activation.</summary>
public class SocialSystem : Component
{
    /// <summary>The service the host provides; none: the start-up is skipped.</summary>
    public ISocialSdk sdk;

    protected override void Awake()
    {
        if (sdk == null) return;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(InitCallBack);
    }

    /// <summary>Reports the activation once the service is initialised; a failed start-up stays silent.</summary>
    public void InitCallBack()
    {
        if (sdk.IsInitialized) sdk.ActivateApp();
    }
}

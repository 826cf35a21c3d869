namespace Kestrin.Game.Ads;

/// <summary>The mobile ads service: initialised with the app's identifier, it hands out the shared rewarded-video object.</summary>
public interface IMobileAdsSdk
{
    void Initialize(string appId);

    /// <summary>The shared rewarded-video object.</summary>
    IRewardBasedVideo RewardBasedVideo { get; }
}

namespace Kestrin.Game.Ads;

/// <summary>The ads service's shared rewarded-video object: load, ask, show, and its four events.</summary>
public interface IRewardBasedVideo
{
    /// <summary>The viewer watched enough to earn the reward.</summary>
    event Action OnAdRewarded;

    /// <summary>The video was closed.</summary>
    event Action OnAdClosed;

    /// <summary>No video could be loaded.</summary>
    event Action OnAdFailedToLoad;

    /// <summary>The video sent the viewer out of the game.</summary>
    event Action OnAdLeavingApplication;

    /// <summary>Loads a video for a unit; the request names one test device.</summary>
    void LoadAd(string testDevice, string adUnitId);

    bool IsLoaded();

    /// <summary>Shows the loaded video.</summary>
    void Show();
}

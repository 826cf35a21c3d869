using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Ads;

/// <summary>
/// Offers rewarded videos: a screen hands over a reward function and a cancel function, called on the video's
/// events. Where there is no ads service (the desktop, and iOS) the game's own countdown popup stands in for the
/// video. Lives for the whole process; a second copy destroys itself.
/// </summary>
public class RewardedAdManager : Component
{
    /// <summary>The ads service's published test unit for rewarded video, used when <see cref="isDebug"/> is set.</summary>
    public const string TestRewardId = "test-rewarded-video";

    public static RewardedAdManager instance;

    public string appId = "";
    public string androidRewardId = "";
    public string iosRewardId = "";

    /// <summary>The unit identifier in use.</summary>
    public string rewardId = "";

    /// <summary>Use the service's test unit instead of the game's own.</summary>
    public bool isDebug;

    /// <summary>The developers' test device, named in every request.</summary>
    public string testDeviceId = "";

    /// <summary>The ads service; none on the desktop.</summary>
    public IMobileAdsSdk adsSdk;

    /// <summary>The service's shared rewarded-video object (none without a service).</summary>
    public IRewardBasedVideo rewardBasedVideo;

    public Action rewardFunction;
    public Action cancelFunction;

    private Action _onReward, _onClosed;

    protected override void Awake() => ExecutionOrderManager.Bind(StartOrders.Init, this, CustomStart);

    /// <summary>Start work: becomes the process's manager (or leaves), picks the unit, starts the service and the first load.</summary>
    public void CustomStart()
    {
        if (instance != null && instance != this && IsAlive(instance) && instance.gameObject.Runtime == Runtime)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        Runtime.Scenes.DontDestroyOnLoad(gameObject);

        rewardId = Runtime.Platform.platform == RuntimePlatform.IPhonePlayer ? iosRewardId : androidRewardId;
        if (isDebug) rewardId = TestRewardId;

        if (adsSdk == null) return;
        adsSdk.Initialize(appId);
        rewardBasedVideo = adsSdk.RewardBasedVideo;
        if (rewardBasedVideo == null) return;
        RequestRewardBasedVideo();
        _onReward = HandleReward;
        _onClosed = HandleClosed;
        rewardBasedVideo.OnAdRewarded += _onReward;
        rewardBasedVideo.OnAdClosed += _onClosed;
        rewardBasedVideo.OnAdFailedToLoad += _onClosed;
        rewardBasedVideo.OnAdLeavingApplication += _onClosed;
    }

    protected override void OnDestroy()
    {
        if (rewardBasedVideo != null && _onReward != null)
        {
            rewardBasedVideo.OnAdRewarded -= _onReward;
            rewardBasedVideo.OnAdClosed -= _onClosed;
            rewardBasedVideo.OnAdFailedToLoad -= _onClosed;
            rewardBasedVideo.OnAdLeavingApplication -= _onClosed;
        }
        if (instance == this) instance = null;
    }

    /// <summary>True when videos take the game's own countdown popup instead of the ads service.</summary>
    public bool UsesCountdownPopup =>
        Runtime.Platform.platform != RuntimePlatform.Android || rewardBasedVideo == null;

    /// <summary>Offers one video with no cancel function.</summary>
    public void ShowRewardVideo(Action rewardFunction) => ShowRewardVideo(rewardFunction, null);

    /// <summary>Offers one video: the reward function runs when it was watched, the cancel function when it closes or fails.</summary>
    public void ShowRewardVideo(Action rewardFunction, Action cancelFunction)
    {
        if (UsesCountdownPopup)
        {
            FakeAdsPopup.Offer(rewardFunction, cancelFunction);
            return;
        }
        this.rewardFunction = rewardFunction;
        this.cancelFunction = cancelFunction;
        if (rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
    }

    /// <summary>Loads the next video.</summary>
    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(testDeviceId, rewardId);

    /// <summary>The viewer earned the reward.</summary>
    public void HandleReward()
    {
        var reward = rewardFunction;
        rewardFunction = null;
        reward?.Invoke();
    }

    /// <summary>The video closed, failed to load or left the game: load the next one and cancel the pending offer.</summary>
    public void HandleClosed()
    {
        RequestRewardBasedVideo();
        var cancel = cancelFunction;
        cancelFunction = null;
        cancel?.Invoke();
    }
}

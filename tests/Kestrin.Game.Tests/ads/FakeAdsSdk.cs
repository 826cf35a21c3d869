/*
 * Plays both the ads service and its one video object, so a test scripts and inspects a single
 * instance. Calls only count themselves or keep their arguments; no event follows a load or a show
 * until the test calls a Raise method.
 */
using Kestrin.Game.Ads;

namespace Kestrin.Game.Tests.Ads;

/// <summary>A scripted ads service: the test says when a video is loaded and raises its four events.</summary>
internal sealed class FakeAdsSdk : IMobileAdsSdk, IRewardBasedVideo
{
    public string initialisedWith;
    public int loads;
    public int shows;
    /// <summary>
    /// True from the start, so a show works without any load event. LoadAd leaves it as it is; a
    /// test that wants no video must clear it.
    /// </summary>
    public bool loaded = true;
    public string lastUnit, lastTestDevice;

    public event Action OnAdRewarded;
    public event Action OnAdClosed;
    public event Action OnAdFailedToLoad;
    public event Action OnAdLeavingApplication;

    public void Initialize(string appId) => initialisedWith = appId;
    public IRewardBasedVideo RewardBasedVideo => this;

    public void LoadAd(string testDevice, string adUnitId)
    {
        loads++;
        lastUnit = adUnitId;
        lastTestDevice = testDevice;
    }

    public bool IsLoaded() => loaded;
    public void Show() => shows++;

    public void RaiseRewarded() => OnAdRewarded?.Invoke();
    public void RaiseClosed() => OnAdClosed?.Invoke();
    public void RaiseFailedToLoad() => OnAdFailedToLoad?.Invoke();
    public void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke();

    /// <summary>How many handlers are subscribed to each event.</summary>
    public int Subscribers =>
        (OnAdRewarded?.GetInvocationList().Length ?? 0) + (OnAdClosed?.GetInvocationList().Length ?? 0)
        + (OnAdFailedToLoad?.GetInvocationList().Length ?? 0) + (OnAdLeavingApplication?.GetInvocationList().Length ?? 0);
}

/*
 * Checks how the rewarded-ad manager turns ad events into the reward and cancel callbacks given to
 * ShowRewardVideo. The Android tests share a helper that starts the menu scene with a scripted ads
 * service, then raise its events by hand and read the order of callbacks from a list. The desktop
 * tests have no such service: a countdown popup takes the video's place and elapsed time decides
 * the outcome. The manager is reached through a static instance, so it is read only after the
 * scene is built. The last test follows the attribution, social and ads services from the host
 * into the menus.
 */
using Kestrin.Engine.Localization;
using Kestrin.Engine.Platform;
using Kestrin.Game.Ads;
using Kestrin.Game.Menus;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Menus;

namespace Kestrin.Game.Tests.Ads;

public class RewardedAdManagerTests
{
    /// <summary>The main scene on an Android phone whose ads manager talks to a scripted ads service.</summary>
    private static (MenuScene scene, FakeAdsSdk sdk, RewardedAdManager ads) Android()
    {
        var sdk = new FakeAdsSdk();
        var scene = new MenuScene(beforeMenus: context =>
        {
            // Platform and service go in before the menus exist, because start-up already uses
            // them: when the constructor returns, the tests expect one load and four
            // subscriptions.
            context.Runtime.Platform.platform = RuntimePlatform.Android;
            context.AdsSdk = sdk;
        });
        return (scene, sdk, RewardedAdManager.instance);
    }

    [Fact]
    public void Start_up_initialises_the_service_loads_a_video_and_subscribes_once()
    {
        var (scene, sdk, ads) = Android();
        using var _ = scene;
        Assert.NotNull(ads);
        Assert.Equal(1, sdk.loads);
        // Subscribers sums all four events, so 4 fits one handler on each; subscribing again at
        // the reload would give 8.
        Assert.Equal(4, sdk.Subscribers);

        // Loads the same scene a second time. The first manager must survive as the only one among
        // the persistent objects, or each event would be handled twice.
        scene.Host.Runtime.Scenes.LoadScene(MenuScene.Name);
        scene.Host.Step(3);

        Assert.Equal(2, scene.Loads);
        Assert.Same(ads, RewardedAdManager.instance);
        Assert.Single(scene.Host.Runtime.Scenes.Persistent.RootObjects, o => o.GetComponent<RewardedAdManager>() != null);
        Assert.Equal(4, sdk.Subscribers);
        Assert.Equal(1, sdk.loads);
    }

    [Fact]
    public void A_watched_video_pays_and_then_cancels_at_its_close()
    {
        var (scene, sdk, ads) = Android();
        using var _ = scene;
        var calls = new List<string>();
        ads.ShowRewardVideo(() => calls.Add("reward"), () => calls.Add("cancel"));
        Assert.Equal(1, sdk.shows);

        sdk.RaiseRewarded();
        sdk.RaiseClosed();
        // A repeated close finds the offer already settled, so it adds no second cancel, yet it
        // still counts as a load: 1 at start-up + 2 closes = 3.
        sdk.RaiseClosed();

        // On this path cancel also runs after the reward, so a caller's cancel action must not
        // take back what its reward action gave.
        Assert.Equal(new[] { "reward", "cancel" }, calls);
        Assert.Equal(3, sdk.loads); // every close loads the next video
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("left")]
    public void A_video_ended_without_the_reward_only_cancels(string how)
    {
        var (scene, sdk, ads) = Android();
        using var _ = scene;
        var calls = new List<string>();
        ads.ShowRewardVideo(() => calls.Add("reward"), () => calls.Add("cancel"));

        if (how == "closed") sdk.RaiseClosed();
        else sdk.RaiseLeavingApplication();

        Assert.Equal(new[] { "cancel" }, calls);
    }

    [Fact]
    public void No_loaded_video_shows_nothing_and_the_next_failed_load_cancels_the_offer()
    {
        var (scene, sdk, ads) = Android();
        using var _ = scene;
        sdk.loaded = false;
        var calls = new List<string>();
        ads.ShowRewardVideo(() => calls.Add("reward"), () => calls.Add("cancel"));
        Assert.Equal(0, sdk.shows);
        Assert.Empty(calls);

        // The offer is still pending here although nothing was shown; the failed load is what
        // settles it.
        sdk.RaiseFailedToLoad();

        Assert.Equal(new[] { "cancel" }, calls);
        Assert.Equal(2, sdk.loads);
    }

    [Fact]
    public void On_the_desktop_leaving_the_countdown_after_5_seconds_only_cancels()
    {
        using var scene = new MenuScene();
        var calls = new List<string>();
        RewardedAdManager.instance.ShowRewardVideo(() => calls.Add("reward"), () => calls.Add("cancel"));
        var popup = scene.PopupComponent<FakeAdsPopup>(objectIndex.fakeAdsPopup);
        var second = popup.exitText.GetComponent<LocalizationParamsManager>();
        Assert.Equal("9", second.GetParameterValue("second"));
        // The canvas above the UI sits at 200 while the countdown is up and must be back at 10
        // once it is left.
        Assert.Equal(200f, scene.Context.AboveUi.GetComponent<Kestrin.Engine.UI.Canvas>().planeDistance);

        // The extra 0.05 s steps clear of the fifth second's edge: 9 - 5 = 4.
        scene.Wait(5.05f);
        Assert.Equal("4", second.GetParameterValue("second"));
        popup.ExitButton();
        // Waits longer than the whole countdown, so a timer left running after the exit would show
        // up as a reward.
        scene.Wait(10f);

        Assert.Equal(new[] { "cancel" }, calls);
        Assert.Equal("9", second.GetParameterValue("second"));
        Assert.Equal(10f, scene.Context.AboveUi.GetComponent<Kestrin.Engine.UI.Canvas>().planeDistance);
    }

    [Fact]
    public void On_the_desktop_the_countdown_runs_in_real_time_pays_at_0_and_closes_itself()
    {
        using var scene = new MenuScene();
        var calls = new List<string>();
        RewardedAdManager.instance.ShowRewardVideo(() => calls.Add("reward"), () => calls.Add("cancel"));
        var popup = scene.PopupComponent<FakeAdsPopup>(objectIndex.fakeAdsPopup);
        scene.Host.Runtime.Time.timeScale = 0.1f; // a slow-motion moment must not stretch the countdown

        // Eight whole seconds have passed, so the text reads 9 - 8 = 1. Scaled time would have
        // moved only 0.89 s and left it at 9. The next 0.2 s crosses the ninth second, where the
        // reward is paid.
        scene.Wait(8.9f);
        Assert.Empty(calls);
        Assert.Equal("1", popup.exitText.GetComponent<LocalizationParamsManager>().GetParameterValue("second"));
        scene.Wait(0.2f);

        // The reward comes alone here; the popup closing itself adds no cancel, unlike the close
        // event of a real video.
        Assert.Equal(new[] { "reward" }, calls);
        Assert.True(popup.isCompleted);
        Assert.False(scene.Popups.IsOpen(objectIndex.fakeAdsPopup));
    }

    /// <summary>
    /// Logs the order of the calls and the callback object's name, but not the key or app id passed
    /// in.
    /// </summary>
    private sealed class FakeAttribution : IAttributionSdk
    {
        public readonly List<string> calls = new();
        public void SetDevKey(string devKey) => calls.Add("key");
        public void SetAppId(string appId) => calls.Add("app");
        public void InitSdk(string devKey, string callbackObjectName) => calls.Add("init " + callbackObjectName);
    }

    private sealed class FakeSocial : ISocialSdk
    {
        public readonly List<string> calls = new();
        public bool IsInitialized { get; private set; }
        /// <summary>
        /// Completes at once and sets IsInitialized before the callback, so a callback that checks
        /// the flag sees true and can activate the app.
        /// </summary>
        public void Init(Action onInitComplete) { calls.Add("init"); IsInitialized = true; onInitComplete(); }
        public void ActivateApp() => calls.Add("activate");
    }

    [Fact]
    public void The_menus_start_the_attribution_and_social_services_the_host_hands_them_and_skip_absent_ones()
    {
        var attribution = new FakeAttribution();
        var social = new FakeSocial();
        var ads = new FakeAdsSdk();
        var services = GameServices.Offline();
        services.Attribution = attribution;
        services.Social = social;
        services.Ads = ads;
        // The block disposes this scene before the second one starts, since game components keep
        // class-wide instances.
        using (var scene = new MenuScene(services: services, beforeMenus: c => c.Runtime.Platform.platform = RuntimePlatform.Android))
        {
            Assert.Equal(new[] { "key", "app", "init AttributionSystem" }, attribution.calls);
            Assert.Equal(new[] { "init", "activate" }, social.calls);
            Assert.Equal(1, ads.loads); // the ads service reached the ads manager through the same root
        }

        using var bare = new MenuScene();
        Assert.DoesNotContain(bare.Host.Runtime.Log.Recent, l => l.Contains("Attribution") || l.Contains("Social"));
    }
}

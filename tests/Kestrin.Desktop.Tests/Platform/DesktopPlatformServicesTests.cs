/*
 * Checks what DesktopPlatformServices.Provide leaves in a GameServices that starts from Offline():
 * no ads and no notice view, attribution and social services that log a single line, and a service
 * set beforehand kept as the same object.
 */
using Kestrin.Desktop.Platform;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Scenes;
using Kestrin.Game.Ads;
using Kestrin.Game.Scenes;

namespace Kestrin.Desktop.Tests.Platform;

public class DesktopPlatformServicesTests
{
    [Fact]
    public void On_the_desktop_there_are_no_ads_and_the_attribution_and_social_start_ups_write_one_line_each_per_start()
    {
        using var host = new HeadlessHost();
        var services = GameServices.Offline();
        DesktopPlatformServices.Provide(services, host.Runtime.Log);
        Assert.Null(services.Ads);
        Assert.Null(services.NoticeView);
        // The builder runs again on each load, so new components are handed the sdk from the one
        // services object that outlives the scene.
        host.Runtime.Scenes.Register(new SceneDefinition("Start-up", (rt, _) =>
        {
            rt.CreateObject("AttributionSystem").AddComponent<AttributionSystem>().sdk = services.Attribution;
            rt.CreateObject("SocialSystem").AddComponent<SocialSystem>().sdk = services.Social;
        }));
        // Every run reloads the scene; the log still says it once per start of the program.
        for (int run = 0; run < 3; run++)
        {
            host.Runtime.Scenes.LoadScene("Start-up");
            host.Step(2);
        }

        var log = host.Runtime.Log.Recent;
        Assert.Single(log, l => l.Contains("Attribution: no attribution service on the desktop"));
        Assert.Single(log, l => l.Contains("Social: no social service on the desktop"));
    }

    [Fact]
    public void Services_the_host_already_set_are_kept()
    {
        using var host = new HeadlessHost();
        var services = GameServices.Offline();
        var social = new DesktopSocialSdk(host.Runtime.Log);
        services.Social = social;
        DesktopPlatformServices.Provide(services, host.Runtime.Log);
        // Assert.Same compares references, so an equal replacement made by Provide would fail too.
        Assert.Same(social, services.Social);
    }
}

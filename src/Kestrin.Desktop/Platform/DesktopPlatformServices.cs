using Kestrin.Engine.Platform;
using Kestrin.Game.Scenes;

namespace Kestrin.Desktop.Platform;

/// <summary>What the desktop offers in place of a phone's services: no ads, log-only attribution and social start-ups, and the game's own notice page.</summary>
public static class DesktopPlatformServices
{
    /// <summary>Fills the platform services the host has not set.</summary>
    public static void Provide(GameServices services, DebugLog log)
    {
        // No ads service: every rewarded video is the game's own countdown popup.
        services.Attribution ??= new DesktopAttributionSdk(log);
        services.Social ??= new DesktopSocialSdk(log);
        // No web view either: the notice popup shows the page's address (NoticeView stays unset).
    }
}

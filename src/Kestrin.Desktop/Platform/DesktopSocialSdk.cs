using Kestrin.Engine.Platform;
using Kestrin.Game.Ads;

namespace Kestrin.Desktop.Platform;

/// <summary>The desktop has no social service: initialising writes one log line and never succeeds, so nothing is reported.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    private readonly DebugLog _log;

    public DesktopSocialSdk(DebugLog log) { _log = log; }

    public bool IsInitialized => false;

    public void Init(Action onInitComplete)
    {
        _log.Log("Social: no social service on the desktop; start-up skipped.");
        onInitComplete?.Invoke();
    }

    public void ActivateApp() { }
}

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
        // Every main scene starts the service again; the log says it once per start of the program.
        if (!_logged) _log.Log("Social: no social service on the desktop; start-up skipped.");
        _logged = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp() { }

    private bool _logged;
}

using Kestrin.Engine.Platform;
using Kestrin.Game.Ads;

namespace Kestrin.Desktop.Platform;

/// <summary>The desktop has no attribution service: starting it writes one log line and nothing else.</summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    private readonly DebugLog _log;

    public DesktopAttributionSdk(DebugLog log) { _log = log; }

    public void SetDevKey(string devKey) { }

    public void SetAppId(string appId) { }

    // The key is never written out.
    public void InitSdk(string devKey, string callbackObjectName)
    {
        // Every main scene starts the service again; the log says it once per start of the program.
        if (_logged) return;
        _logged = true;
        _log.Log("Attribution: no attribution service on the desktop; start-up skipped.");
    }

    private bool _logged;
}

using Kestrin.Game.Online;
using Kestrin.Game.Realtime;

namespace Kestrin.Game.Scenes;

/// <summary>The addresses of the servers the game talks to, as the host configured (or started) them.</summary>
public sealed class GameServices
{
    public GameServices(OnlineSettings online, RealtimeSettings realtime)
    {
        Online = online ?? throw new ArgumentNullException(nameof(online));
        Realtime = realtime ?? throw new ArgumentNullException(nameof(realtime));
    }

    public OnlineSettings Online { get; }
    public RealtimeSettings Realtime { get; }

    /// <summary>The settings files and environment as they are.</summary>
    public static GameServices Load() => new(OnlineSettings.Load(), RealtimeSettings.Load());
}

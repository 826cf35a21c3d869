using Kestrin.Engine.Objects;
using Kestrin.Game.Ads;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Everything the game gets from outside, built once by the host: the settings (servers, save file), the platform's
/// services (ads, attribution, social, the notice page view) and, once the game is configured, its long-lived
/// clients. Scene builders hand these to the components; no component reads a file or the environment itself.
/// </summary>
public sealed class GameServices
{
    private SaveSettings _save;

    /// <param name="online">The game server's addresses; null: the game has no game server client.</param>
    /// <param name="realtime">The realtime load balancer; null: the game has no realtime client.</param>
    /// <param name="save">The save file's settings; null: the pass phrase shipped beside the program.</param>
    public GameServices(OnlineSettings online, RealtimeSettings realtime, SaveSettings save = null)
    {
        Online = online;
        Realtime = realtime;
        _save = save;
    }

    /// <summary>The game server's addresses and time-out (null when the game talks to no game server).</summary>
    public OnlineSettings Online { get; }

    /// <summary>Where the realtime load balancer is (null when the game opens no realtime connection).</summary>
    public RealtimeSettings Realtime { get; }

    /// <summary>The save file's pass phrase.</summary>
    public SaveSettings Save => _save ??= SaveSettings.Default;

    /// <summary>The file operations of the save file store; null: the real disk (tests hand one that fails on cue).</summary>
    public SaveDisk SaveDisk { get; set; }

    /// <summary>
    /// Where the best run's recording is kept; made with the first main scene and kept for the process, so a write
    /// still under way when the scene reloads is waited for by the next scene's reads.
    /// </summary>
    public Kestrin.Game.Field.RunRecordingStore RunRecordings { get; internal set; }

    /// <summary>The mobile ads service; null where there is none (the game's own countdown popup stands in for videos).</summary>
    public IMobileAdsSdk Ads { get; set; }

    /// <summary>The install attribution service; null where there is none (its start-up is skipped).</summary>
    public IAttributionSdk Attribution { get; set; }

    /// <summary>The social service; null where there is none (its start-up is skipped).</summary>
    public ISocialSdk Social { get; set; }

    /// <summary>
    /// Puts the platform's web view for notices into the notice popup's view holder; null: the game's own page,
    /// which shows the notice's address.
    /// </summary>
    public Func<GameObject, INoticeView> NoticeView { get; set; }

    /// <summary>The game server client made for the whole process (null before configuration or without one).</summary>
    public OnlineManager OnlineClient { get; internal set; }

    /// <summary>The realtime client made for the whole process (null before configuration or without one).</summary>
    public KestrinClient RealtimeClient { get; internal set; }

    /// <summary>
    /// The settings files beside the program (or in folder) and the environment, read once, here: the host calls it.
    /// A configured but invalid value throws, naming the setting.
    /// </summary>
    public static GameServices Load(string folder = null, Func<string, string> environment = null) =>
        new(OnlineSettings.Load(folder, environment), RealtimeSettings.Load(folder, environment), SaveSettings.Load(folder, environment));

    /// <summary>A game that talks to no server and has no platform services; its save uses the given settings (or the shipped pass phrase).</summary>
    public static GameServices Offline(SaveSettings save = null) => new(null, null, save);
}

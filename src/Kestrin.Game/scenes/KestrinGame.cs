using Kestrin.Game.Field;
using Kestrin.Content;
using Kestrin.Engine.Hosting;
using Kestrin.Game.Online;
using Kestrin.Game.Realtime;

namespace Kestrin.Game.Scenes;

/// <summary>The game as a host sees it: registers scenes and content, and starts at the loading scene.</summary>
public sealed class KestrinGame : IGameSetup
{
    public const string LoadingSceneName = "LoadingScene";

    private readonly GameServices _services;

    /// <param name="services">What the host built for the game; null: an offline game with no platform services (tests).</param>
    public KestrinGame(GameServices services = null) { _services = services ?? GameServices.Offline(); }

    /// <summary>The services the game's scenes hand to their components.</summary>
    public GameServices Services => _services;

    public string Configure(GameRuntime runtime)
    {
        GameContent.Register(runtime);
        FieldShaders.EnsureRegistered(runtime.Shaders);
        if (runtime.DefaultFont == null)
        {
            runtime.DefaultFont = ContentFonts.LoadDefault();
            if (runtime.DefaultFont == null) runtime.Log.LogWarning("The game's font files are missing; texts are measured roughly and drawn with the backend's own font.");
        }
        runtime.Resources.AddProvider(ContentTables.CreateProvider());
        runtime.Scenes.Register(LoadingScene.Create());
        if (!runtime.Scenes.IsRegistered(MainSceneDefinition.Name)) runtime.Scenes.Register(MainSceneDefinition.Create(_services));
        if (!runtime.Scenes.IsRegistered(BossSceneDefinition.Name)) runtime.Scenes.Register(BossSceneDefinition.Create(_services));
        if (!runtime.Scenes.IsRegistered(OnlineBossSceneDefinition.Name)) runtime.Scenes.Register(OnlineBossSceneDefinition.Create(_services));
        CreateServiceClients(runtime, _services);
        return LoadingSceneName;
    }

    /// <summary>
    /// The game server client and the realtime client live for the whole process; they are made here, before the
    /// first scene, so every scene finds them configured (a copy a scene creates later destroys itself).
    /// </summary>
    private static void CreateServiceClients(GameRuntime runtime, GameServices services)
    {
        OnlineManager online = null;
        if (services.Online != null)
        {
            var onlineObject = runtime.CreateObject("OnlineManager");
            // Settings go in before the component wakes, so it never starts with the unconfigured defaults.
            onlineObject.SetActive(false);
            online = onlineObject.AddComponent<OnlineManager>();
            online.settings = services.Online;
            onlineObject.SetActive(true);
            services.OnlineClient = online;
        }
        if (services.Realtime == null) return;
        var realtimeObject = runtime.CreateObject("KestrinClient");
        var realtime = realtimeObject.AddComponent<KestrinClient>();
        if (!services.Realtime.UsesEmbeddedServers)
        {
            realtime.loadBalanceIp = services.Realtime.LoadBalancerHost;
            realtime.loadBalancePort = services.Realtime.LoadBalancerPort;
        }
        realtime.unavailableReason = services.Realtime.UnavailableReason;
        realtime.ticketSource = online;
        services.RealtimeClient = realtime;
    }
}

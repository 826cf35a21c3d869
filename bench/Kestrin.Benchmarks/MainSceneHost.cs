using System.Net;
using System.Net.Sockets;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Online;
using Kestrin.Game.Realtime;
using Kestrin.Game.Scenes;

namespace Kestrin.Benchmarks;

/// <summary>The whole main scene, headless, in a data folder of its own: how the game's benchmarks start and end it.</summary>
internal static class MainSceneHost
{
    /// <summary>A new data folder under the temporary folder, named for the benchmark.</summary>
    public static string NewFolder(string prefix) => Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    public static HeadlessHost Start(string folder, NetworkReachability reachability, GameServices services = null)
    {
        Directory.CreateDirectory(folder);
        var host = new HeadlessHost(7, folder);
        host.Runtime.Platform.ReachabilityOverride = reachability;
        host.Start(new MainSceneOnly(services));
        return host;
    }

    /// <summary>
    /// Services whose game server (the listener, which takes connections and never answers) keeps every request in
    /// flight, with no load balancer listening.
    /// </summary>
    public static GameServices Unanswered(TcpListener silent)
    {
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        return new GameServices(
            new OnlineSettings { ServerAddress = $"http://127.0.0.1:{port}/game/", RequestTimeoutSeconds = 600 },
            new RealtimeSettings { LoadBalancerHost = "127.0.0.1", LoadBalancerPort = 9 });
    }

    public static void Stop(HeadlessHost host, string folder)
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

using System.Reflection;
using System.Runtime.Loader;

namespace Kestrin.Game.Tests.Realtime;

/// <summary>
/// Game peers in load contexts of their own. The game keeps its shared state in class-wide fields (the client's
/// instance and queues, the chat, the save record), so several players in one process each get their own copy of
/// the game's assemblies; they are driven through <c>dynamic</c> with plain values.
/// </summary>
public static class IsolatedPeer
{
    private static readonly HashSet<string> OwnCopies = new(StringComparer.Ordinal)
    {
        "Kestrin.Game", "Kestrin.Engine", "Kestrin.Content", "Kestrin.Realtime.Protocol", "Kestrin.Game.Tests",
    };

    /// <summary>A <see cref="GamePeer"/> with its own copy of the game.</summary>
    public static dynamic Create(string lbHost, int lbPort, string userId, string ticketSecret, int swordLevel = 600, int swordSkin = 7)
    {
        var context = new PeerContext(userId);
        Assembly tests = context.LoadFromAssemblyPath(typeof(GamePeer).Assembly.Location);
        Type type = tests.GetType(typeof(GamePeer).FullName!, throwOnError: true)!;
        return Activator.CreateInstance(type, lbHost, lbPort, userId, ticketSecret, swordLevel, swordSkin)!;
    }

    private sealed class PeerContext : AssemblyLoadContext
    {
        public PeerContext(string name) : base("peer " + name) { }

        protected override Assembly Load(AssemblyName assemblyName)
        {
            if (assemblyName.Name == null || !OwnCopies.Contains(assemblyName.Name)) return null;
            return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, assemblyName.Name + ".dll"));
        }
    }
}

namespace Kestrin.Game.Tests.Online;

/// <summary>One real game server shared by the tests of a class (each test uses its own account ids).</summary>
public sealed class GameServerFixture : IAsyncLifetime
{
    private int _next;

    public LoopbackGameServer Server { get; private set; }

    /// <summary>An account id no other test of the class uses.</summary>
    public string NewId(string prefix = "p") => prefix + Interlocked.Increment(ref _next);

    public async Task InitializeAsync() => Server = await LoopbackGameServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

using Microsoft.Extensions.Hosting;

namespace Kestrin.Realtime.Hosting;

/// <summary>The lifetime of servers inside the game: the game starts and stops them; Ctrl+C and signals are the game's, not theirs.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

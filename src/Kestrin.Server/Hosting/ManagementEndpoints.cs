using Kestrin.Server.Game;
using Kestrin.Server.Storage;
using Prometheus;

namespace Kestrin.Server.Hosting;

/// <summary>What the management listener serves: the health and liveness probes and the Prometheus figures.</summary>
internal static class ManagementEndpoints
{
    /// <summary>Maps "/healthz", "/livez" and the metrics (at <see cref="GameServerOptions.MetricsPath"/>) on the management listener only.</summary>
    public static RouteGroupBuilder Map(WebApplication app, ServerServices s)
    {
        RouteGroupBuilder management = ManagementListener.Group(app);
        management.MapGet("/healthz", ctx => Health(ctx, s));
        // The process answers, with no work behind it: a liveness probe, and the yardstick of the load tests.
        management.MapGet("/livez", ctx => GameEndpoints.Reply(ctx, "ok"));
        if (!string.IsNullOrWhiteSpace(s.Options.MetricsPath)) management.MapMetrics(s.Options.MetricsPath, s.Metrics.Registry);
        return management;
    }

    /// <summary>"ok" only when the store (and Redis, when shared) answers within the time-out; otherwise 503 naming what failed.</summary>
    private static async Task Health(HttpContext ctx, ServerServices s)
    {
        using CancellationTokenSource limit = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted);
        limit.CancelAfter(TimeSpan.FromSeconds(s.Options.HealthCheckTimeoutSeconds));
        try
        {
            await s.Store.PingAsync(limit.Token);
        }
        catch (Exception e) when (!ctx.RequestAborted.IsCancellationRequested)
        {
            // An outage is said once, however often the probes ask meanwhile.
            if (StoreOutage.IsUnavailable(e)) s.Outage.RequestRefused(e);
            else s.Log.LogWarning("Health check: the store did not answer ({Error})", e.GetType().Name + ": " + e.Message);
            await GameEndpoints.Reply(ctx, "store unavailable", StatusCodes.Status503ServiceUnavailable);
            return;
        }
        if (s.Redis is not null)
        {
            try
            {
                await s.Redis.PingAsync().WaitAsync(limit.Token);
                s.RedisOutage.Answered();
            }
            catch (Exception e) when (!ctx.RequestAborted.IsCancellationRequested)
            {
                if (e is StackExchange.Redis.RedisException or TimeoutException) s.RedisOutage.RequestRefused(e);
                else s.Log.LogWarning("Health check: Redis did not answer ({Error})", e.GetType().Name + ": " + e.Message);
                await GameEndpoints.Reply(ctx, "redis unavailable", StatusCodes.Status503ServiceUnavailable);
                return;
            }
        }
        await GameEndpoints.Reply(ctx, "ok");
    }
}

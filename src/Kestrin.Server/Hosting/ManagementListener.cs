using System.Net;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Kestrin.Server.Hosting;

/// <summary>
/// Keeps the operators' endpoints (metrics, health, and whatever else is mapped through <see cref="Group"/>) on a listener of their
/// own. Which listener a request came in on is a mark on its connection, and the decision is taken on the endpoint routing
/// matched, never on how the path was spelled: no spelling of "/metrics" reaches the metrics from the game's port, and no game
/// request is answered on the management port.
/// </summary>
internal static class ManagementListener
{
    private const string ConnectionMark = "kestrin.management";

    /// <summary>The management listener's address from the settings.</summary>
    public static IPAddress Address(GameServerOptions options)
    {
        string host = (options.ManagementAddress ?? "").Trim().Trim('[', ']');
        IPAddress ip = host switch
        {
            "" or "localhost" => IPAddress.Loopback,
            "*" or "+" or "0.0.0.0" => IPAddress.Any,
            "::" => IPAddress.IPv6Any,
            _ => IPAddress.TryParse(host, out IPAddress a) ? a : throw new InvalidOperationException($"ManagementAddress \"{options.ManagementAddress}\" must be an IP address or localhost."),
        };
        if (options.ManagementPort is < 0 or > 65535)
            throw new InvalidOperationException($"ManagementPort {options.ManagementPort} is not a port number (0 picks a free one).");
        if (!IPAddress.IsLoopback(ip) && !options.AllowInsecureHttp)
            throw new InvalidOperationException(
                "The management listener speaks plain HTTP: keep ManagementAddress on loopback, or set AllowInsecureHttp for a private monitoring network.");
        return ip;
    }

    /// <summary>Marks every connection of <paramref name="listen"/> as a management connection.</summary>
    public static void Mark(ListenOptions listen)
    {
        listen.Protocols = HttpProtocols.Http1;
        listen.Use(next => connection =>
        {
            connection.Items[ConnectionMark] = true;
            return next(connection);
        });
    }

    /// <summary>True when the request came in on the management listener.</summary>
    public static bool IsManagement(HttpContext ctx) =>
        ctx.Features.Get<IConnectionItemsFeature>()?.Items.ContainsKey(ConnectionMark) == true;

    /// <summary>The routes that only the management listener serves.</summary>
    public static RouteGroupBuilder Group(WebApplication app)
    {
        RouteGroupBuilder group = app.MapGroup("/");
        group.WithMetadata(Only.Instance);
        return group;
    }

    /// <summary>After routing: a management route asked on the game's port, or a game route asked on the management port, is not found.</summary>
    public static Task Gate(HttpContext ctx, RequestDelegate next)
    {
        Endpoint endpoint = ctx.GetEndpoint();
        bool managementRoute = endpoint?.Metadata.GetMetadata<Only>() is not null;
        bool allowed = IsManagement(ctx) ? endpoint is null || managementRoute : endpoint is not null && !managementRoute;
        if (allowed) return next(ctx);
        ctx.SetEndpoint(null);
        ctx.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    private sealed class Only
    {
        public static readonly Only Instance = new();
    }
}

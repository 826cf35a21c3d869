using Kestrin.Server.Admin;

namespace Kestrin.Server.Operators;

/// <summary>The console's first page: how the servers are doing.</summary>
internal static class StatusPage
{
    public static void Map(ConsoleRoutes r) => r.Get("/", OperatorRole.Viewer, ShowAsync);

    private static async Task ShowAsync(ConsoleRequest r)
    {
        Html h = new();
        h.El("p", "The servers' status.", "hint");
        await r.PageAsync("Status", "status", h.ToString());
    }
}

using Kestrin.Server.Admin;

namespace Kestrin.Server.Operators;

/// <summary>The operators' console: server-drawn pages under "/console/", mounted on the management listener.</summary>
internal static class ConsoleEndpoints
{
    /// <summary>Maps every page of the console onto <paramref name="routes"/>.</summary>
    public static void Map(IEndpointRouteBuilder routes, ConsoleServices services)
    {
        ConsoleRoutes r = new(routes, services);
        r.MapSignIn();
        StatusPage.Map(r);
        PlayersPage.Map(r);
        MailPage.Map(r);
        CouponsPage.Map(r);
        CampaignPage.Map(r);
        RankingsPage.Map(r);
        ModerationPage.Map(r);
        AuditPage.Map(r);
        OperatorsPage.Map(r);
    }
}

using Kestrin.Game.Realtime;
using Kestrin.Realtime.Protocol.Tickets;

namespace Kestrin.Game.Tests.Realtime;

/// <summary>The game server's ticket request, minted locally with the cluster's secret (or a wrong one, to forge).</summary>
public sealed class TestTicketSource : IRealtimeTicketSource
{
    public string secret;
    public int requests;

    public TestTicketSource(string secret) => this.secret = secret;

    public void GetRealtimeTicket(string userId, Action<string> callback)
    {
        requests++;
        callback(secret == null ? "-1" : RealtimeTicket.Create(userId, DateTimeOffset.UtcNow.AddMinutes(5), secret));
    }
}

using Kestrin.Realtime.Protocol.Tickets;

namespace Kestrin.Server.Security;

/// <summary>Signs the tickets with which a player proves their id to the realtime servers, in the format both sides share.</summary>
public sealed class RealtimeTicketIssuer
{
    private readonly string secret;
    private readonly int lifetimeSeconds;
    private readonly TimeProvider time;

    /// <summary>Signs with the UTF-8 bytes of <paramref name="secret"/>; tickets last <paramref name="lifetimeSeconds"/>.</summary>
    public RealtimeTicketIssuer(string secret, int lifetimeSeconds, TimeProvider time)
    {
        if (string.IsNullOrEmpty(secret)) throw new ArgumentException("The realtime ticket secret must be set.", nameof(secret));
        this.secret = secret;
        this.lifetimeSeconds = lifetimeSeconds;
        this.time = time;
    }

    /// <summary>A ticket for <paramref name="userId"/> that expires the issuer's lifetime from now.</summary>
    public string Issue(string userId) => RealtimeTicket.Create(userId, time.GetUtcNow().AddSeconds(lifetimeSeconds), secret);
}

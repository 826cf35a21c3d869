/*
 * Checks that RealtimeTicket.Create and TryVerify agree on a signed, expiring ticket for a user
 * id. A ticket is the Base64Url payload "user|expiry in Unix seconds", a dot, and the Base64Url
 * HMAC-SHA256 of the payload bytes under the secret. Some tests take tickets from Create, others
 * assemble the text by hand to reach cases Create would not produce. The current time is passed in
 * as Now, so the results do not depend on the machine's clock.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Kestrin.Realtime.Protocol.Tickets;

namespace Kestrin.Realtime.Tests.Protocol;

public class RealtimeTicketTests
{
    private const string Secret = "s3cret";
    private static readonly DateTimeOffset Now = DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);

    /// <summary>
    /// The id with bars contains the payload's own separator, so it survives only if the expiry is
    /// taken from after the last bar.
    /// </summary>
    [Theory]
    [InlineData("alice")]
    [InlineData("id|with|bars")]
    [InlineData("한글")]
    public void A_fresh_ticket_gives_back_its_user(string user)
    {
        string ticket = RealtimeTicket.Create(user, Now.AddMinutes(5), Secret);
        Assert.True(RealtimeTicket.TryVerify(ticket, Secret, Now, out string id));
        Assert.Equal(user, id);
    }

    [Fact]
    public void The_text_is_the_shared_format()
    {
        string ticket = RealtimeTicket.Create("bob", DateTimeOffset.FromUnixTimeSeconds(1700000300), Secret);
        // The expiry is Now plus 300 seconds. The expected text is computed here without
        // RealtimeTicket, so a change of format on both of its sides still fails.
        byte[] payload = Encoding.UTF8.GetBytes("bob|1700000300");
        string expected = Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Secret), payload));
        Assert.Equal(expected, ticket);
        Assert.DoesNotContain("=", ticket);
    }

    /// <summary>
    /// With a skew of 90 seconds, a ticket 89 seconds past its expiry passes and one 91 seconds
    /// past it does not.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, false)]
    [InlineData(-5, 10, true)]
    [InlineData(-89, 90, true)]
    [InlineData(-91, 90, false)]
    public void The_clock_skew_allowance_is_a_setting(int offsetSeconds, int skewSeconds, bool accepted)
    {
        string ticket = RealtimeTicket.Create("u", Now.AddSeconds(offsetSeconds), Secret);
        Assert.Equal(accepted, RealtimeTicket.TryVerify(ticket, Secret, Now, TimeSpan.FromSeconds(skewSeconds), out _));
        Assert.Equal(TimeSpan.FromSeconds(30), new RealtimeOptions().TicketClockSkew);
    }

    /// <summary>
    /// The overload without a skew argument applies 30 seconds; the cases stand one second either
    /// side of that edge.
    /// </summary>
    [Theory]
    [InlineData(-29, true)]   // within the clock skew
    [InlineData(-31, false)]  // expired
    [InlineData(0, true)]
    public void Expiry_allows_thirty_seconds_of_skew(int offsetSeconds, bool accepted)
    {
        string ticket = RealtimeTicket.Create("u", Now.AddSeconds(offsetSeconds), Secret);
        Assert.Equal(accepted, RealtimeTicket.TryVerify(ticket, Secret, Now, out _));
    }

    [Fact]
    public void Another_secret_or_a_changed_payload_is_refused()
    {
        string ticket = RealtimeTicket.Create("alice", Now.AddMinutes(5), Secret);
        Assert.False(RealtimeTicket.TryVerify(ticket, "other", Now, out _));
        string forgedPayload = Base64Url.EncodeToString(Encoding.UTF8.GetBytes("mallory|" + Now.AddMinutes(5).ToUnixTimeSeconds()));
        // The substring starts at the dot, so the new payload carries alice's signature, which was
        // computed over other bytes.
        string forged = forgedPayload + ticket.Substring(ticket.IndexOf('.'));
        Assert.False(RealtimeTicket.TryVerify(forged, Secret, Now, out string id));
        // A refused ticket must not hand out the id it claims.
        Assert.Null(id);
    }

    /// <summary>
    /// Bad input of each kind, null included, must give false and not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("no-dot")]
    [InlineData("a.b.c")]
    [InlineData("!!!.???")]
    [InlineData(".")]
    public void Malformed_text_is_refused(string ticket)
    {
        Assert.False(RealtimeTicket.TryVerify(ticket, Secret, Now, out _));
    }

    [Fact]
    public void A_signed_payload_without_expiry_is_refused()
    {
        // The signature is valid for this payload, so only the missing bar and expiry can cause
        // the refusal.
        byte[] payload = Encoding.UTF8.GetBytes("alice");
        string ticket = Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Secret), payload));
        Assert.False(RealtimeTicket.TryVerify(ticket, Secret, Now, out _));
    }
}

namespace Kestrin.Game.Realtime;

/// <summary>Gets the short-lived signed ticket ("getRealtimeTicket" on the game server) that "con" and "conChat" carry.</summary>
/// <remarks>Filled by the game's HTTP client; the realtime client calls it on the main thread only.</remarks>
public interface IRealtimeTicketSource
{
    /// <summary>Asks for a ticket of the logged-in account <paramref name="userId"/>; the callback runs on the main thread with the ticket text, or null when refused.</summary>
    void GetRealtimeTicket(string userId, Action<string> callback);
}

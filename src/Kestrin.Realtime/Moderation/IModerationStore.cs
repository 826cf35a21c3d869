namespace Kestrin.Realtime.Moderation;

/// <summary>Bans and chat reports: files in the data folder for one machine, or Redis shared by every chat server.</summary>
public interface IModerationStore
{
    /// <summary>True when <paramref name="userId"/> is banned (as this server knows it now).</summary>
    bool IsBanned(string userId);

    /// <summary>The banned ids, sorted.</summary>
    List<string> Bans();

    /// <summary>Bans an id; false when it was banned already.</summary>
    bool Ban(string userId);

    /// <summary>Lifts a ban; false when the id was not banned.</summary>
    bool Unban(string userId);

    /// <summary>Keeps one report.</summary>
    void AddReport(ChatReport report);

    /// <summary>All kept reports, oldest first.</summary>
    List<ChatReport> Reports();

    /// <summary>Removes the kept reports <paramref name="resolved"/> accepts (an operator dealt with them); how many went.</summary>
    int RemoveReports(Func<ChatReport, bool> resolved);

    /// <summary>Re-reads the ban list when it changed elsewhere; true when it did.</summary>
    bool Reload();

    /// <summary>Reads the ban list from where it is kept, as a health check; throws when that fails.</summary>
    void Probe();

    /// <summary>Raised when a ban arrived from elsewhere between reloads (open sessions of the id are then closed at once).</summary>
    event Action Changed;
}

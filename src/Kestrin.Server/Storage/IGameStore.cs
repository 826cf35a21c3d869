namespace Kestrin.Server.Storage;

/// <summary>Everything the game server keeps: accounts, backups, scores, rankers, mails, the daily campaign and coupons.</summary>
public interface IGameStore : IOperatorStore, ILoginFailureStore, IAsyncDisposable
{
    /// <summary>Creates or migrates the schema.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    /// <summary>Runs the cheapest query that reads the schema; throws when the store does not answer.</summary>
    Task PingAsync(CancellationToken ct = default);

    /// <summary>Creates an account; false when the id is taken.</summary>
    Task<bool> CreateAccountAsync(StoredCredential credential, long nowMs, CancellationToken ct = default);

    /// <summary>The stored credential of an account, or null.</summary>
    Task<StoredCredential> GetCredentialAsync(string userId, CancellationToken ct = default);

    /// <summary>Writes many accounts at once.</summary>
    Task BulkInsertAccountsAsync(IReadOnlyList<AccountSeed> accounts, CancellationToken ct = default);

    /// <summary>Accounts in id order, optionally those whose id contains <paramref name="contains"/>.</summary>
    Task<IReadOnlyList<AccountSummary>> ListAccountsAsync(string contains, int limit, int offset, CancellationToken ct = default);

    /// <summary>One account, or null.</summary>
    Task<AccountSummary> GetAccountAsync(string userId, CancellationToken ct = default);

    /// <summary>Stores an upload and keeps only the newest <paramref name="keep"/>; false when the account does not exist.</summary>
    Task<bool> SaveBackupAsync(string userId, string data, long nowMs, int keep, CancellationToken ct = default);

    /// <summary>The newest upload's text, or null.</summary>
    Task<string> GetLatestBackupAsync(string userId, CancellationToken ct = default);

    /// <summary>Spends a run ticket; false when it was spent before.</summary>
    Task<bool> UseRunTicketAsync(string ticketId, string userId, long nowMs, CancellationToken ct = default);

    /// <summary>Keeps the recording of a player's best run unless the kept one is better or verified where this is not; true when kept.</summary>
    Task<bool> SaveRunRecordingAsync(StoredRunRecording run, CancellationToken ct = default);

    /// <summary>Of the given players, those whose best score has a verified recording that reaches it.</summary>
    Task<IReadOnlySet<string>> VerifiedAmongAsync(IReadOnlyList<RankingEntry> entries, CancellationToken ct = default);

    /// <summary>The recording kept for a player, or null.</summary>
    Task<StoredRunRecording> GetRunRecordingAsync(string userId, CancellationToken ct = default);

    /// <summary>The newest upload with its time, or null.</summary>
    Task<BackupRecord> GetLatestBackupRecordAsync(string userId, CancellationToken ct = default);

    /// <summary>The kept uploads of an account, newest first.</summary>
    Task<IReadOnlyList<BackupRecord>> ListBackupsAsync(string userId, CancellationToken ct = default);

    /// <summary>Raises the account's best score when <paramref name="score"/> is higher (and sets its sword level when given);
    /// <paramref name="onImproved"/> gets the old best (null before the first score) and the new one before the change commits.
    /// False when the account does not exist.</summary>
    Task<bool> PostScoreAsync(string userId, double score, int? swordLevel, long nowMs, Action<double?, double> onImproved, CancellationToken ct = default);

    /// <summary>The same change where nothing needs the old best (several processes, standings in Redis): as few round trips as
    /// the store allows, and no lock held between them.</summary>
    Task<ScorePost> RaiseBestScoreAsync(string userId, double score, int? swordLevel, long nowMs, CancellationToken ct = default);

    /// <summary>Takes an account out of the ranking (its best back to none); the removed best, or null when it had none.</summary>
    Task<double?> ClearBestScoreAsync(string userId, CancellationToken ct = default);

    /// <summary>The best players, best first; equal scores list the earlier achiever first.</summary>
    Task<IReadOnlyList<RankingEntry>> GetTopAsync(int count, CancellationToken ct = default);

    /// <summary>Every player who has posted a score, with their best, highest first (read as a stream: there may be millions).</summary>
    IAsyncEnumerable<(string UserId, double Score)> ReadAllBestScoresAsync(CancellationToken ct = default);

    /// <summary>The best score of every player who has posted one.</summary>
    Task<double[]> LoadAllScoresAsync(CancellationToken ct = default);

    /// <summary>Takes the ranker of <paramref name="day"/> from the current top player unless already taken, and returns it.</summary>
    Task<RankerRecord> EnsureRankerAsync(int day, long nowMs, CancellationToken ct = default);

    /// <summary>Delivers a mail to one account; its id, or null when the account does not exist.</summary>
    Task<long?> AddMailAsync(string userId, NewMail mail, long nowMs, CancellationToken ct = default);

    /// <summary>Creates a mail for every account; its broadcast id.</summary>
    Task<long> AddBroadcastAsync(NewMail mail, long nowMs, CancellationToken ct = default);

    /// <summary>Lists the unclaimed mails of an account still valid on <paramref name="today"/>, newest first, after copying in the broadcasts it has not got yet.</summary>
    Task<IReadOnlyList<MailRecord>> ReadMailboxAsync(string userId, int today, long nowMs, int limit, CancellationToken ct = default);

    /// <summary>Releases a mail exactly once; false when it is not this account's, already claimed or expired.</summary>
    Task<bool> ClaimMailAsync(string userId, long mailId, int today, long nowMs, CancellationToken ct = default);

    /// <summary>Every mail of an account, claimed or not, newest first (for operators).</summary>
    Task<IReadOnlyList<MailRecord>> ListMailsAsync(string userId, int limit, CancellationToken ct = default);

    /// <summary>Every broadcast, newest first.</summary>
    Task<IReadOnlyList<BroadcastRecord>> ListBroadcastsAsync(CancellationToken ct = default);

    /// <summary>Deletes one account mail; false when missing.</summary>
    Task<bool> DeleteMailAsync(long mailId, CancellationToken ct = default);

    /// <summary>Stops a broadcast reaching more mailboxes and removes its unclaimed copies; false when missing.</summary>
    Task<bool> WithdrawBroadcastAsync(long broadcastId, CancellationToken ct = default);

    /// <summary>Replaces the daily reward campaign; its id.</summary>
    Task<long> SetCampaignAsync(string title, int due, IReadOnlyList<string> rewards, long nowMs, CancellationToken ct = default);

    /// <summary>Ends the current campaign.</summary>
    Task ClearCampaignAsync(CancellationToken ct = default);

    /// <summary>The current campaign, or null.</summary>
    Task<CampaignRecord> GetCampaignAsync(CancellationToken ct = default);

    /// <summary>Advances the player's reached day once per server day (up to the seventh) and delivers that day's mail in the same step.</summary>
    Task<DailyProgress> AdvanceDailyAsync(string userId, long campaignId, int today, Func<int, NewMail> mailForDay, long nowMs, CancellationToken ct = default);

    /// <summary>Adds or replaces a coupon.</summary>
    Task AddCouponAsync(CouponRecord coupon, long nowMs, CancellationToken ct = default);

    /// <summary>Uses a coupon once if it is valid on <paramref name="today"/> and under its limit; the coupon, or null.</summary>
    Task<CouponRecord> UseCouponAsync(string code, int today, CancellationToken ct = default);

    /// <summary>Every coupon.</summary>
    Task<IReadOnlyList<CouponRecord>> ListCouponsAsync(CancellationToken ct = default);

    /// <summary>Deletes a coupon; false when missing.</summary>
    Task<bool> DeleteCouponAsync(string code, CancellationToken ct = default);
}

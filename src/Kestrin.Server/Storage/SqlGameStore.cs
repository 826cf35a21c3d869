/*
 * Keeps accounts, best scores, backups, mail, campaigns, coupons and run recordings in SQL tables,
 * leaving connections, row locks and some column types to derived classes. A write takes a
 * WriteScope from BeginWriteAsync, runs its commands on it and has to reach CommitAsync; an early
 * return or an exception rolls its work back. A read opens its own connection, builds a command
 * with Make and maps columns by position through the short reader helpers. InitializeAsync must
 * run first, because it creates the tables the other calls use. Competing calls are mostly settled
 * inside one SQL statement, whose row count or RETURNING row tells the caller the outcome.
 */
using System.Data.Common;

namespace Kestrin.Server.Storage;

/// <summary>The store's SQL, shared by SQLite and PostgreSQL; every value travels as a parameter.</summary>
public abstract partial class SqlGameStore : IGameStore
{
    /// <summary>Column type of generated row ids.</summary>
    protected abstract string IdColumn { get; }

    /// <summary>Column type of floating-point scores.</summary>
    protected abstract string DoubleColumn { get; }

    /// <summary>Row lock suffix of a SELECT inside a write (empty where writers are already serialised).</summary>
    protected abstract string ForUpdate { get; }

    /// <summary>Opens a connection for reading.</summary>
    protected abstract Task<DbConnection> OpenReadAsync(CancellationToken ct);

    /// <summary>Starts a write transaction.</summary>
    protected abstract Task<WriteScope> BeginWriteAsync(CancellationToken ct);

    /// <summary>A write transaction with its connection; disposing it without committing rolls back.</summary>
    protected sealed class WriteScope : IAsyncDisposable
    {
        /// <summary>
        /// Runs last in DisposeAsync, once the transaction is gone; whoever creates the scope
        /// decides what it frees.
        /// </summary>
        private readonly Func<ValueTask> release;
        /// <summary>
        /// Tells DisposeAsync whether a rollback is still due.
        /// </summary>
        private bool committed;

        public WriteScope(DbConnection connection, DbTransaction transaction, Func<ValueTask> release)
        {
            Connection = connection;
            Transaction = transaction;
            this.release = release;
        }

        public DbConnection Connection { get; }
        public DbTransaction Transaction { get; }

        /// <summary>
        /// Adds the open transaction to what Make builds. Commands of a write must be made here, so
        /// that they are committed or rolled back together with the rest.
        /// </summary>
        public DbCommand Command(string sql, params (string Name, object Value)[] parameters)
        {
            DbCommand cmd = Make(Connection, sql, parameters);
            cmd.Transaction = Transaction;
            return cmd;
        }

        public async Task CommitAsync(CancellationToken ct)
        {
            await Transaction.CommitAsync(ct);
            // Set only after the commit has returned, so a commit that throws still leads to a
            // rollback attempt on disposal.
            committed = true;
        }

        /// <summary>
        /// The order matters: roll back, dispose the transaction, then release. The finally block
        /// runs the release even when disposing the transaction throws, so whatever the release
        /// gives back is not held forever.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            try
            {
                if (!committed)
                {
                    // Disposal often happens while another exception is on its way up; an
                    // exception thrown here would replace it and hide the real cause.
                    try { await Transaction.RollbackAsync(); } catch (Exception) { /* the connection is gone; nothing to undo */ }
                }
                await Transaction.DisposeAsync();
            }
            finally
            {
                await release();
            }
        }
    }

    /// <summary>Builds a command with named parameters (null becomes SQL NULL).</summary>
    protected static DbCommand Make(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        DbCommand cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach ((string name, object value) in parameters)
        {
            DbParameter p = cmd.CreateParameter();
            // Names are passed without the @ that the SQL text puts before them.
            p.ParameterName = name;
            // ADO.NET represents SQL NULL as DBNull.Value; a plain null does not reliably mean the
            // same to a provider.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Converts instead of calling GetInt64, because the databases may hand back different integer
    /// types for a column. A NULL throws here, so nullable columns go through NL.
    /// </summary>
    private static long L(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));
    /// <summary>
    /// Convert.ToInt32 checks the range: a stored value too large for int throws instead of
    /// wrapping round.
    /// </summary>
    private static int I(DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i));
    private static long? NL(DbDataReader r, int i) => r.IsDBNull(i) ? null : Convert.ToInt64(r.GetValue(i));
    /// <summary>
    /// A NULL column becomes a null string, as with the user_id of a ranker day on which nobody was
    /// ranked.
    /// </summary>
    private static string S(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
    private static double D(DbDataReader r, int i) => Convert.ToDouble(r.GetValue(i));

    /// <summary>Schema steps in order; the store records how many have run.</summary>
    protected virtual IReadOnlyList<string[]> Migrations() =>
    [
        [
            $"CREATE TABLE accounts (user_id TEXT PRIMARY KEY, pw_salt TEXT NOT NULL, pw_hash TEXT NOT NULL, pw_iterations INTEGER NOT NULL, created_at BIGINT NOT NULL, best_score {DoubleColumn} NOT NULL DEFAULT 0, score_at BIGINT NULL, sword_level INTEGER NOT NULL DEFAULT 0)",
            "CREATE INDEX accounts_rank ON accounts (best_score DESC, score_at ASC, user_id ASC) WHERE score_at IS NOT NULL",
            $"CREATE TABLE backups (backup_id {IdColumn}, user_id TEXT NOT NULL, data TEXT NOT NULL, uploaded_at BIGINT NOT NULL)",
            "CREATE INDEX backups_user ON backups (user_id, backup_id)",
            $"CREATE TABLE broadcasts (broadcast_id {IdColumn}, title TEXT NOT NULL, contents TEXT NOT NULL, attachments TEXT NOT NULL, end_date INTEGER NOT NULL, created_at BIGINT NOT NULL, withdrawn INTEGER NOT NULL DEFAULT 0)",
            $"CREATE TABLE mails (mail_id {IdColumn}, user_id TEXT NOT NULL, broadcast_id BIGINT NULL, title TEXT NOT NULL, contents TEXT NOT NULL, attachments TEXT NOT NULL, end_date INTEGER NOT NULL, created_at BIGINT NOT NULL, claimed_at BIGINT NULL)",
            "CREATE UNIQUE INDEX mails_broadcast ON mails (user_id, broadcast_id)",
            "CREATE INDEX mails_user ON mails (user_id, mail_id)",
            $"CREATE TABLE campaigns (campaign_id {IdColumn}, title TEXT NOT NULL, due INTEGER NOT NULL, r0 TEXT NOT NULL, r1 TEXT NOT NULL, r2 TEXT NOT NULL, r3 TEXT NOT NULL, r4 TEXT NOT NULL, r5 TEXT NOT NULL, r6 TEXT NOT NULL, created_at BIGINT NOT NULL, active INTEGER NOT NULL)",
            "CREATE TABLE daily_progress (user_id TEXT NOT NULL, campaign_id BIGINT NOT NULL, user_count INTEGER NOT NULL, last_day INTEGER NOT NULL, PRIMARY KEY (user_id, campaign_id))",
            "CREATE TABLE ranker_days (day INTEGER PRIMARY KEY, user_id TEXT NULL, sword_level INTEGER NULL, taken_at BIGINT NOT NULL)",
            "CREATE TABLE coupons (code TEXT PRIMARY KEY, kind TEXT NOT NULL, amount BIGINT NOT NULL, expires INTEGER NOT NULL, use_limit INTEGER NOT NULL, used INTEGER NOT NULL DEFAULT 0, created_at BIGINT NOT NULL)",
        ],
        OperatorTables(),
        [
            // The recording of each player's best run, and the run tickets already spent.
            $"CREATE TABLE run_recordings (user_id TEXT PRIMARY KEY, score {DoubleColumn} NOT NULL, verified INTEGER NOT NULL, recording TEXT NOT NULL, posted_at BIGINT NOT NULL)",
            "CREATE TABLE run_tickets_used (ticket_id TEXT PRIMARY KEY, user_id TEXT NOT NULL, used_at BIGINT NOT NULL)",
        ],
        AuditTargetIndex(),
        LoginFailureTables(),
    ];

    /// <summary>
    /// Brings the schema up to date in a single write, so a failing step leaves both the tables and
    /// the recorded version as they were. With version 2 recorded and five steps, it runs indexes
    /// 2, 3 and 4 and records 3, 4 and 5.
    /// </summary>
    public virtual async Task InitializeAsync(CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)").ExecuteNonQueryAsync(ct);
        // MAX over an empty table still gives one row holding NULL, which arrives as DBNull and
        // counts as version 0.
        object current = await w.Command("SELECT MAX(version) FROM schema_version").ExecuteScalarAsync(ct);
        int version = current is null or DBNull ? 0 : Convert.ToInt32(current);
        // A step's position is its version number. Steps that have run are not run again, so a
        // schema change belongs in a new step at the end; editing or reordering earlier ones would
        // not reach existing databases.
        IReadOnlyList<string[]> steps = Migrations();
        for (int v = version; v < steps.Count; v++)
        {
            foreach (string sql in steps[v])
                await w.Command(sql).ExecuteNonQueryAsync(ct);
            // Adds a row instead of updating one; the MAX above picks the highest. The index v
            // starts at zero, so v + 1 is the number of steps completed.
            await w.Command("INSERT INTO schema_version (version) VALUES (@v)", ("v", v + 1)).ExecuteNonQueryAsync(ct);
        }
        await w.CommitAsync(ct);
    }

    /// <summary>
    /// The new account has no score_at, which keeps it out of the rankings until a first score is
    /// posted.
    /// </summary>
    public async Task<bool> CreateAccountAsync(StoredCredential c, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        int n = await w.Command(
            "INSERT INTO accounts (user_id, pw_salt, pw_hash, pw_iterations, created_at) VALUES (@u, @s, @h, @i, @t) ON CONFLICT (user_id) DO NOTHING",
            ("u", c.UserId), ("s", c.Salt), ("h", c.Hash), ("i", c.Iterations), ("t", nowMs)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        // An existing user_id makes the insert do nothing and affect 0 rows, so the result is
        // false and the stored credential stays unchanged.
        return n == 1;
    }

    /// <summary>
    /// Returns null when the user has no account.
    /// </summary>
    public async Task<StoredCredential> GetCredentialAsync(string userId, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, "SELECT user_id, pw_salt, pw_hash, pw_iterations FROM accounts WHERE user_id = @u", ("u", userId));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new StoredCredential(S(r, 0), S(r, 1), S(r, 2), I(r, 3)) : null;
    }

    /// <summary>
    /// Reuses one prepared insert for the whole list inside one transaction, which avoids parsing
    /// and committing per row. There is no ON CONFLICT clause: a user_id that already exists, or
    /// appears twice in the list, throws and undoes the whole batch.
    /// </summary>
    public virtual async Task BulkInsertAccountsAsync(IReadOnlyList<AccountSeed> accounts, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        // The initial values give each parameter its .NET type before PrepareAsync, such as 0L for
        // a BIGINT column and 0.0 for the score. The loop below overwrites them.
        await using DbCommand cmd = w.Command(
            "INSERT INTO accounts (user_id, pw_salt, pw_hash, pw_iterations, created_at, best_score, score_at, sword_level) VALUES (@u, @s, @h, @i, @t, @b, @a, @l)",
            ("u", ""), ("s", ""), ("h", ""), ("i", 0), ("t", 0L), ("b", 0.0), ("a", 0L), ("l", 0));
        await cmd.PrepareAsync(ct);
        foreach (AccountSeed a in accounts)
        {
            // Parameters are addressed by position, so these indexes must follow the order of the
            // tuples above.
            cmd.Parameters[0].Value = a.UserId;
            cmd.Parameters[1].Value = a.Credential.Salt;
            cmd.Parameters[2].Value = a.Credential.Hash;
            cmd.Parameters[3].Value = a.Credential.Iterations;
            // The creation time also comes from the seed's ScoreAt, so created_at and score_at
            // receive the same value.
            cmd.Parameters[4].Value = a.ScoreAt;
            cmd.Parameters[5].Value = a.Score;
            cmd.Parameters[6].Value = a.ScoreAt;
            cmd.Parameters[7].Value = a.SwordLevel;
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await w.CommitAsync(ct);
    }

    /// <summary>
    /// ReadAccount reads these columns by index; change the order in both places together.
    /// </summary>
    private const string AccountColumns = "user_id, created_at, best_score, score_at, sword_level";

    /// <summary>
    /// A null score time means that no score was ever posted; best_score then holds just its
    /// default of 0.
    /// </summary>
    private static AccountSummary ReadAccount(DbDataReader r) => new(S(r, 0), L(r, 1), D(r, 2), NL(r, 3), I(r, 4));

    /// <summary>
    /// Lists accounts in user_id order, which keeps pages stable between calls; offset skips rows
    /// before limit counts them.
    /// </summary>
    public async Task<IReadOnlyList<AccountSummary>> ListAccountsAsync(string contains, int limit, int offset, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        string where = "";
        List<(string, object)> ps = [("n", limit), ("o", offset)];
        if (!string.IsNullOrEmpty(contains))
        {
            where = " WHERE user_id LIKE @q ESCAPE '\\'";
            // Escapes LIKE's wildcards so that they match literally: a_b becomes %a\_b% and does
            // not find axb. The backslash must be replaced first, or the ones added for % and _
            // would be doubled and lose their effect.
            ps.Add(("q", "%" + contains.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%"));
        }
        await using DbCommand cmd = Make(c, $"SELECT {AccountColumns} FROM accounts{where} ORDER BY user_id LIMIT @n OFFSET @o", [.. ps]);
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        List<AccountSummary> list = [];
        while (await r.ReadAsync(ct)) list.Add(ReadAccount(r));
        return list;
    }

    /// <summary>
    /// Returns null for an unknown user.
    /// </summary>
    public async Task<AccountSummary> GetAccountAsync(string userId, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, $"SELECT {AccountColumns} FROM accounts WHERE user_id = @u", ("u", userId));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadAccount(r) : null;
    }

    /// <summary>
    /// Stores a backup and trims the user's older ones in the same transaction, so the limit holds
    /// as soon as the new backup becomes visible.
    /// </summary>
    public async Task<bool> SaveBackupAsync(string userId, string data, long nowMs, int keep, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        // Besides checking that the account exists, this locks its row where ForUpdate is not
        // empty, so simultaneous uploads for one account take turns at inserting and trimming.
        object exists = await w.Command($"SELECT 1 FROM accounts WHERE user_id = @u{ForUpdate}", ("u", userId)).ExecuteScalarAsync(ct);
        // Leaves without committing; disposing the scope rolls back and releases it.
        if (exists is null) return false;
        await w.Command("INSERT INTO backups (user_id, data, uploaded_at) VALUES (@u, @d, @t)", ("u", userId), ("d", data), ("t", nowMs)).ExecuteNonQueryAsync(ct);
        // Keeps the newest rows by backup_id. With ids 4, 7, 9 and 12 and a keep of 3, the
        // subquery picks 12, 9 and 7, and 4 is deleted. A keep of 0 would delete the row just
        // inserted too.
        await w.Command(
            "DELETE FROM backups WHERE user_id = @u AND backup_id NOT IN (SELECT backup_id FROM backups WHERE user_id = @u ORDER BY backup_id DESC LIMIT @k)",
            ("u", userId), ("k", keep)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        return true;
    }

    /// <summary>
    /// Newest means the highest backup_id, not the latest uploaded_at, so clock changes don't
    /// affect the choice. Returns null when there is no backup.
    /// </summary>
    public async Task<string> GetLatestBackupAsync(string userId, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, "SELECT data FROM backups WHERE user_id = @u ORDER BY backup_id DESC LIMIT 1", ("u", userId));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    /// <summary>
    /// The primary key on ticket_id makes a ticket usable once: the first insert affects 1 row, a
    /// repeat affects 0 and gives false, whichever user sends it. Two simultaneous calls cannot
    /// both get true.
    /// </summary>
    public async Task<bool> UseRunTicketAsync(string ticketId, string userId, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        int added = await w.Command("INSERT INTO run_tickets_used (ticket_id, user_id, used_at) VALUES (@i, @u, @t) ON CONFLICT (ticket_id) DO NOTHING",
            ("i", ticketId), ("u", userId), ("t", nowMs)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        return added == 1;
    }

    /// <summary>
    /// Keeps one recording per user, with verification ranking above score. A verified run of 50
    /// replaces an unverified 90, while an unverified 90 does not replace a verified 50. With equal
    /// verification, an equal or higher score replaces the stored run.
    /// </summary>
    public async Task<bool> SaveRunRecordingAsync(StoredRunRecording run, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        // A verified recording is never replaced by an unverified one, nor a better one by a lesser one.
        int changed = await w.Command(
            "INSERT INTO run_recordings (user_id, score, verified, recording, posted_at) VALUES (@u, @s, @v, @r, @t) " +
            "ON CONFLICT (user_id) DO UPDATE SET score = excluded.score, verified = excluded.verified, recording = excluded.recording, posted_at = excluded.posted_at " +
            "WHERE excluded.verified >= run_recordings.verified AND (excluded.score >= run_recordings.score OR excluded.verified > run_recordings.verified)",
            ("u", run.UserId), ("s", run.Score), ("v", run.Verified ? 1 : 0), ("r", run.Recording), ("t", run.PostedAt)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        // False means that the WHERE condition turned the update down and the stored recording
        // stayed; a first recording is a plain insert and gives true.
        return changed == 1;
    }

    /// <summary>
    /// Returns the users whose verified recording covers the score they are listed with. An entry
    /// of 120 with a verified recording of 100 is left out, since that recording does not support
    /// the listed score.
    /// </summary>
    public async Task<IReadOnlySet<string>> VerifiedAmongAsync(IReadOnlyList<RankingEntry> entries, CancellationToken ct = default)
    {
        HashSet<string> verified = [];
        // An empty list would produce IN (), which PostgreSQL rejects, and the answer is known
        // without a query.
        if (entries.Count == 0) return verified;
        var names = new string[entries.Count];
        var parameters = new (string, object)[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            names[i] = "@u" + i;
            parameters[i] = ("u" + i, entries[i].UserId);
        }
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, $"SELECT user_id, score FROM run_recordings WHERE verified = 1 AND user_id IN ({string.Join(", ", names)})", parameters);
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        // Scores are compared in memory because each entry has its own threshold. A user missing
        // from this dictionary has no verified recording.
        Dictionary<string, double> scores = [];
        while (await r.ReadAsync(ct)) scores[S(r, 0)] = D(r, 1);
        foreach (RankingEntry e in entries)
            if (scores.TryGetValue(e.UserId, out double s) && s >= e.Score) verified.Add(e.UserId);
        return verified;
    }

    /// <summary>
    /// Returns null when the user has no recording; the verified flag is stored as an integer, 0 or
    /// 1.
    /// </summary>
    public async Task<StoredRunRecording> GetRunRecordingAsync(string userId, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, "SELECT user_id, score, verified, recording, posted_at FROM run_recordings WHERE user_id = @u", ("u", userId));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new StoredRunRecording(S(r, 0), D(r, 1), I(r, 2) != 0, S(r, 3), L(r, 4));
    }

    /// <summary>
    /// Picks the same row as GetLatestBackupAsync but also returns its id, owner and upload time;
    /// null when there is none.
    /// </summary>
    public async Task<BackupRecord> GetLatestBackupRecordAsync(string userId, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, "SELECT backup_id, user_id, uploaded_at, data FROM backups WHERE user_id = @u ORDER BY backup_id DESC LIMIT 1", ("u", userId));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new BackupRecord(L(r, 0), S(r, 1), L(r, 2), S(r, 3));
    }

    /// <summary>
    /// Newest first, with the full data of every backup loaded into memory; a user without backups
    /// gets an empty list.
    /// </summary>
    public async Task<IReadOnlyList<BackupRecord>> ListBackupsAsync(string userId, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, "SELECT backup_id, user_id, uploaded_at, data FROM backups WHERE user_id = @u ORDER BY backup_id DESC", ("u", userId));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        List<BackupRecord> list = [];
        while (await r.ReadAsync(ct)) list.Add(new BackupRecord(L(r, 0), S(r, 1), L(r, 2), S(r, 3)));
        return list;
    }

    /// <summary>
    /// Wraps ApplyScoreAsync in its own write. The onImproved callback runs before the commit, so
    /// an exception from it undoes the score change as well.
    /// </summary>
    public virtual async Task<bool> PostScoreAsync(string userId, double score, int? swordLevel, long nowMs, Action<double?, double> onImproved, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        bool known = await ApplyScoreAsync(w, userId, score, swordLevel, nowMs, onImproved, ct);
        // An unknown user changed nothing, so the scope is simply left to roll back.
        if (known) await w.CommitAsync(ct);
        return known;
    }

    /// <summary>
    /// Learns whether the score improved by passing PostScoreAsync a callback that sets a flag; the
    /// flag is read only after the awaited call has finished. For an unknown user, both values are
    /// false.
    /// </summary>
    public virtual async Task<ScorePost> RaiseBestScoreAsync(string userId, double score, int? swordLevel, long nowMs, CancellationToken ct = default)
    {
        bool improved = false;
        bool known = await PostScoreAsync(userId, score, swordLevel, nowMs, (_, _) => improved = true, ct);
        return new ScorePost(known, improved);
    }

    /// <summary>The score change of <see cref="PostScoreAsync"/> inside an open write.</summary>
    protected async Task<bool> ApplyScoreAsync(WriteScope w, string userId, double score, int? swordLevel, long nowMs, Action<double?, double> onImproved, CancellationToken ct)
    {
        double? old;
        // The row lock spans the read and the update below. Without it, posts of 150 and 120 could
        // both read an old best of 100, and the 120 could be written last. The enclosing block
        // closes the reader before the same connection runs the update.
        await using (DbCommand select = w.Command($"SELECT best_score, score_at FROM accounts WHERE user_id = @u{ForUpdate}", ("u", userId)))
        await using (DbDataReader r = await select.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return false;
            // Whether a score exists is decided by score_at, not by best_score, whose default 0
            // looks like a real score.
            old = r.IsDBNull(1) ? null : D(r, 0);
        }
        // A first score counts as improved even if it is 0 or negative. An equal score does not,
        // so the earlier score_at stays and the player keeps their place among ties.
        bool improved = old is null || score > old.Value;
        if (improved)
        {
            // Without a sword level, the column is left out of the update and keeps its value; the
            // parameter l is still bound but not referenced.
            string level = swordLevel.HasValue ? ", sword_level = @l" : "";
            await using DbCommand update = w.Command($"UPDATE accounts SET best_score = @s, score_at = @t{level} WHERE user_id = @u",
                ("s", score), ("t", nowMs), ("l", swordLevel ?? 0), ("u", userId));
            await update.ExecuteNonQueryAsync(ct);
            // Receives null as the old score on a first post. The transaction is still open at
            // this point.
            onImproved?.Invoke(old, score);
        }
        else if (swordLevel.HasValue)
        {
            // A run that does not beat the best still records its sword level, which may go down
            // as well as up; the score and its time stay untouched.
            await using DbCommand update = w.Command("UPDATE accounts SET sword_level = @l WHERE user_id = @u", ("l", swordLevel.Value), ("u", userId));
            await update.ExecuteNonQueryAsync(ct);
        }
        // True says that the account exists, not that the score improved; that news travels only
        // through onImproved.
        return true;
    }

    /// <summary>
    /// Ranks by score, then by who reached it first, then by user_id, so ties have a fixed order.
    /// The ordering follows the accounts_rank index, whose filter leaves out accounts without a
    /// score.
    /// </summary>
    public async Task<IReadOnlyList<RankingEntry>> GetTopAsync(int count, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c,
            "SELECT user_id, best_score FROM accounts WHERE score_at IS NOT NULL ORDER BY best_score DESC, score_at ASC, user_id ASC LIMIT @n", ("n", count));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        // The count also sets the list's capacity, so a negative count throws here.
        List<RankingEntry> list = new(count);
        while (await r.ReadAsync(ct)) list.Add(new RankingEntry(S(r, 0), D(r, 1)));
        return list;
    }

    /// <summary>
    /// Streams rows instead of collecting them, which keeps memory low for large tables. The
    /// connection and reader stay open until the caller finishes or disposes the enumeration.
    /// </summary>
    public async IAsyncEnumerable<(string UserId, double Score)> ReadAllBestScoresAsync([System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        // Highest first along the rank index: each batch then joins Redis's sorted set at its low end, which is several
        // times faster than inserting in the table's order once the set holds millions.
        await using DbCommand cmd = Make(c, "SELECT user_id, best_score FROM accounts WHERE score_at IS NOT NULL ORDER BY best_score DESC");
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) yield return (S(r, 0), D(r, 1));
    }

    /// <summary>
    /// Success is simply returning; a failed connection or query reaches the caller as an
    /// exception.
    /// </summary>
    public async Task PingAsync(CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        // Reads a real table, so a missing or unreadable schema fails the check too.
        await using DbCommand cmd = Make(c, "SELECT COUNT(*) FROM (SELECT 1 FROM accounts LIMIT 1) one");
        // The count is 0 or 1 and is ignored, so an empty accounts table passes too. The inner
        // LIMIT 1 spares the database a full scan.
        await cmd.ExecuteScalarAsync(ct);
    }

    /// <summary>
    /// Loads the best score of every ranked account into memory, in no particular order.
    /// </summary>
    public async Task<double[]> LoadAllScoresAsync(CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, "SELECT best_score FROM accounts WHERE score_at IS NOT NULL");
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        List<double> list = [];
        while (await r.ReadAsync(ct)) list.Add(D(r, 0));
        return [.. list];
    }

    /// <summary>
    /// Fixes the day's top player on the first call and returns that stored choice on later ones,
    /// even if the ranking has changed since.
    /// </summary>
    public async Task<RankerRecord> EnsureRankerAsync(int day, long nowMs, CancellationToken ct = default)
    {
        await using (WriteScope w = await BeginWriteAsync(ct))
        {
            // Joining from a one-row subquery yields a row even when nobody is ranked, so the day
            // is then stored with a NULL user. The WHERE 1 = 1 is needed by SQLite, whose parser
            // could otherwise take ON CONFLICT for a join condition. A day already stored is left
            // alone.
            await w.Command(
                "INSERT INTO ranker_days (day, user_id, sword_level, taken_at) " +
                "SELECT @d, t.user_id, t.sword_level, @now FROM (SELECT 1 AS one) o LEFT JOIN " +
                "(SELECT user_id, sword_level FROM accounts WHERE score_at IS NOT NULL ORDER BY best_score DESC, score_at ASC, user_id ASC LIMIT 1) t ON 1 = 1 " +
                "WHERE 1 = 1 ON CONFLICT (day) DO NOTHING",
                ("d", day), ("now", nowMs)).ExecuteNonQueryAsync(ct);
            await w.CommitAsync(ct);
        }
        // Reads back after the commit, so a caller whose insert did nothing still returns the row
        // that was stored first.
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, "SELECT day, user_id, sword_level FROM ranker_days WHERE day = @d", ("d", day));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        // A NULL sword level becomes 0 and a NULL user stays null, which matches the fallback
        // record for a missing row.
        return await r.ReadAsync(ct) ? new RankerRecord(I(r, 0), S(r, 1), r.IsDBNull(2) ? 0 : I(r, 2)) : new RankerRecord(day, null, 0);
    }

    /// <summary>
    /// ReadMail depends on this column order.
    /// </summary>
    private const string MailColumns = "mail_id, user_id, broadcast_id, title, contents, attachments, end_date, created_at, claimed_at";

    /// <summary>
    /// The broadcast id is null for mail addressed directly to a player, and the claim time is null
    /// until the mail is claimed.
    /// </summary>
    private static MailRecord ReadMail(DbDataReader r) =>
        new(L(r, 0), S(r, 1), NL(r, 2), S(r, 3), S(r, 4), S(r, 5), I(r, 6), L(r, 7), NL(r, 8));

    /// <summary>
    /// Returns the new mail's id, or null without writing anything when the account does not exist.
    /// </summary>
    public async Task<long?> AddMailAsync(string userId, NewMail mail, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        object exists = await w.Command("SELECT 1 FROM accounts WHERE user_id = @u", ("u", userId)).ExecuteScalarAsync(ct);
        if (exists is null) return null;
        long id = await InsertMailAsync(w, userId, mail, nowMs, ct);
        await w.CommitAsync(ct);
        return id;
    }

    /// <summary>
    /// Works inside the caller's transaction and does not commit, so the mail stands or falls with
    /// the caller's other changes. AdvanceDailyAsync relies on this to tie a reward to its day. The
    /// broadcast_id stays NULL, and since NULLs do not collide in the mails_broadcast index, a
    /// player can have many such mails.
    /// </summary>
    private static async Task<long> InsertMailAsync(WriteScope w, string userId, NewMail mail, long nowMs, CancellationToken ct)
    {
        object id = await w.Command(
            "INSERT INTO mails (user_id, title, contents, attachments, end_date, created_at) VALUES (@u, @ti, @co, @at, @e, @t) RETURNING mail_id",
            ("u", userId), ("ti", mail.Title), ("co", mail.Contents), ("at", mail.Attachments), ("e", mail.EndDate), ("t", nowMs)).ExecuteScalarAsync(ct);
        return Convert.ToInt64(id);
    }

    /// <summary>
    /// Stores only the broadcast itself; the copies for players are made later by ReadMailboxAsync.
    /// </summary>
    public async Task<long> AddBroadcastAsync(NewMail mail, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        object id = await w.Command(
            "INSERT INTO broadcasts (title, contents, attachments, end_date, created_at) VALUES (@ti, @co, @at, @e, @t) RETURNING broadcast_id",
            ("ti", mail.Title), ("co", mail.Contents), ("at", mail.Attachments), ("e", mail.EndDate), ("t", nowMs)).ExecuteScalarAsync(ct);
        await w.CommitAsync(ct);
        return Convert.ToInt64(id);
    }

    public async Task<IReadOnlyList<MailRecord>> ReadMailboxAsync(string userId, int today, long nowMs, int limit, CancellationToken ct = default)
    {
        // Broadcasts become this player's own mails on first sight, so each can be claimed once per account.
        await using (WriteScope w = await BeginWriteAsync(ct))
        {
            // Copies open broadcasts the player does not have yet. A claimed copy stays in the
            // table, so NOT EXISTS keeps that broadcast from being delivered again, and ON
            // CONFLICT covers two simultaneous reads that both find no copy. The end date is
            // inclusive: an end_date equal to today still counts.
            await w.Command(
                "INSERT INTO mails (user_id, broadcast_id, title, contents, attachments, end_date, created_at) " +
                "SELECT @u, b.broadcast_id, b.title, b.contents, b.attachments, b.end_date, @t FROM broadcasts b " +
                "WHERE b.withdrawn = 0 AND b.end_date >= @d AND NOT EXISTS (SELECT 1 FROM mails m WHERE m.user_id = @u AND m.broadcast_id = b.broadcast_id) " +
                "ON CONFLICT (user_id, broadcast_id) DO NOTHING",
                ("u", userId), ("t", nowMs), ("d", today)).ExecuteNonQueryAsync(ct);
            await w.CommitAsync(ct);
        }
        await using DbConnection c = await OpenReadAsync(ct);
        // Runs after the commit so that the new copies are included. Claimed and expired mails are
        // filtered out before the limit applies.
        await using DbCommand cmd = Make(c,
            $"SELECT {MailColumns} FROM mails WHERE user_id = @u AND claimed_at IS NULL AND end_date >= @d ORDER BY mail_id DESC LIMIT @n",
            ("u", userId), ("d", today), ("n", limit));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        List<MailRecord> list = [];
        while (await r.ReadAsync(ct)) list.Add(ReadMail(r));
        return list;
    }

    public async Task<bool> ClaimMailAsync(string userId, long mailId, int today, long nowMs, CancellationToken ct = default)
    {
        // One conditional update: of two concurrent claims only one can see claimed_at still empty.
        await using WriteScope w = await BeginWriteAsync(ct);
        // The user_id condition ties the claim to the mail's owner, and the end date is again
        // inclusive.
        int n = await w.Command(
            "UPDATE mails SET claimed_at = @t WHERE mail_id = @m AND user_id = @u AND claimed_at IS NULL AND end_date >= @d",
            ("t", nowMs), ("m", mailId), ("u", userId), ("d", today)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        // False covers an unknown id, another player's mail, an expired mail and one already
        // claimed, without telling them apart.
        return n == 1;
    }

    /// <summary>
    /// Unlike ReadMailboxAsync, this also returns claimed and expired mails and does not turn
    /// broadcasts into mails.
    /// </summary>
    public async Task<IReadOnlyList<MailRecord>> ListMailsAsync(string userId, int limit, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, $"SELECT {MailColumns} FROM mails WHERE user_id = @u ORDER BY mail_id DESC LIMIT @n", ("u", userId), ("n", limit));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        List<MailRecord> list = [];
        while (await r.ReadAsync(ct)) list.Add(ReadMail(r));
        return list;
    }

    /// <summary>
    /// Includes withdrawn and expired broadcasts, newest first.
    /// </summary>
    public async Task<IReadOnlyList<BroadcastRecord>> ListBroadcastsAsync(CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, "SELECT broadcast_id, title, contents, attachments, end_date, created_at, withdrawn FROM broadcasts ORDER BY broadcast_id DESC");
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        List<BroadcastRecord> list = [];
        while (await r.ReadAsync(ct)) list.Add(new BroadcastRecord(L(r, 0), S(r, 1), S(r, 2), S(r, 3), I(r, 4), L(r, 5), I(r, 6) != 0));
        return list;
    }

    /// <summary>
    /// Removes the mail whether or not it was claimed; false means that no mail has this id.
    /// </summary>
    public async Task<bool> DeleteMailAsync(long mailId, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        int n = await w.Command("DELETE FROM mails WHERE mail_id = @m", ("m", mailId)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        return n == 1;
    }

    /// <summary>
    /// Marks the broadcast so that ReadMailboxAsync stops copying it, and removes the copies not
    /// yet claimed, in one transaction. Claimed copies remain as a record.
    /// </summary>
    public async Task<bool> WithdrawBroadcastAsync(long broadcastId, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        int n = await w.Command("UPDATE broadcasts SET withdrawn = 1 WHERE broadcast_id = @b", ("b", broadcastId)).ExecuteNonQueryAsync(ct);
        await w.Command("DELETE FROM mails WHERE broadcast_id = @b AND claimed_at IS NULL", ("b", broadcastId)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        // Counts the broadcast row, not the deleted mails, so withdrawing a second time still
        // returns true.
        return n == 1;
    }

    public async Task<long> SetCampaignAsync(string title, int due, IReadOnlyList<string> rewards, long nowMs, CancellationToken ct = default)
    {
        // The seven rewards fill the columns r0 to r6. The check comes before the transaction
        // opens, so a wrong count leaves the current campaign active.
        if (rewards.Count != 7) throw new ArgumentException("A campaign has seven day rewards.", nameof(rewards));
        await using WriteScope w = await BeginWriteAsync(ct);
        // Switching off the old campaign and inserting the new one share a transaction, so readers
        // do not see a gap between them.
        await w.Command("UPDATE campaigns SET active = 0 WHERE active = 1").ExecuteNonQueryAsync(ct);
        object id = await w.Command(
            "INSERT INTO campaigns (title, due, r0, r1, r2, r3, r4, r5, r6, created_at, active) VALUES (@ti, @du, @r0, @r1, @r2, @r3, @r4, @r5, @r6, @t, 1) RETURNING campaign_id",
            ("ti", title), ("du", due), ("r0", rewards[0]), ("r1", rewards[1]), ("r2", rewards[2]), ("r3", rewards[3]),
            ("r4", rewards[4]), ("r5", rewards[5]), ("r6", rewards[6]), ("t", nowMs)).ExecuteScalarAsync(ct);
        await w.CommitAsync(ct);
        return Convert.ToInt64(id);
    }

    /// <summary>
    /// Only clears the flag: the campaign and the players' progress stay stored, and
    /// GetCampaignAsync returns null from then on.
    /// </summary>
    public async Task ClearCampaignAsync(CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("UPDATE campaigns SET active = 0 WHERE active = 1").ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
    }

    /// <summary>
    /// Returns the active campaign, the newest one should several be marked, or null when there is
    /// none.
    /// </summary>
    public async Task<CampaignRecord> GetCampaignAsync(CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c,
            "SELECT campaign_id, title, due, r0, r1, r2, r3, r4, r5, r6, created_at FROM campaigns WHERE active = 1 ORDER BY campaign_id DESC LIMIT 1");
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        string[] rewards = new string[7];
        // The rewards occupy columns 3 to 9, which is why the creation time is read from column
        // 10.
        for (int i = 0; i < 7; i++) rewards[i] = S(r, 3 + i);
        return new CampaignRecord(L(r, 0), S(r, 1), I(r, 2), rewards, L(r, 10));
    }

    /// <summary>
    /// Moves a player forward by at most one reward per day and returns the zero-based reward index
    /// together with whether it advanced in this call.
    /// </summary>
    public async Task<DailyProgress> AdvanceDailyAsync(string userId, long campaignId, int today, Func<int, NewMail> mailForDay, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        // A first visit on day 100 inserts count 0; day 101 raises it to 1, and a second visit on
        // day 101 fails the last_day test and returns no row. Skipping to day 105 still adds only
        // 1, so gaps do not reset progress. The test user_count < 6 makes 6 the last index,
        // matching the seven rewards.
        object advanced = await w.Command(
            "INSERT INTO daily_progress (user_id, campaign_id, user_count, last_day) VALUES (@u, @c, 0, @d) " +
            "ON CONFLICT (user_id, campaign_id) DO UPDATE SET user_count = daily_progress.user_count + 1, last_day = excluded.last_day " +
            "WHERE daily_progress.last_day < excluded.last_day AND daily_progress.user_count < 6 RETURNING user_count",
            ("u", userId), ("c", campaignId), ("d", today)).ExecuteScalarAsync(ct);
        if (advanced is not null and not DBNull)
        {
            int day = Convert.ToInt32(advanced);
            // The callback runs in the open transaction: if it or the mail insert throws, the
            // day's advance is rolled back too and can be tried again. A null mail advances the
            // day without sending anything.
            NewMail mail = mailForDay(day);
            if (mail is not null) await InsertMailAsync(w, userId, mail, nowMs, ct);
            await w.CommitAsync(ct);
            return new DailyProgress(day, true);
        }
        // Reached when the day was already counted or the last reward was given; reads the
        // unchanged count, with -1 meaning that no progress row exists.
        object current = await w.Command("SELECT user_count FROM daily_progress WHERE user_id = @u AND campaign_id = @c", ("u", userId), ("c", campaignId)).ExecuteScalarAsync(ct);
        await w.CommitAsync(ct);
        return new DailyProgress(current is null or DBNull ? -1 : Convert.ToInt32(current), false);
    }

    /// <summary>
    /// Adding an existing code changes its terms but keeps its used count and creation time. A
    /// coupon used 5 times whose limit is set to 8 therefore has 3 uses left.
    /// </summary>
    public async Task AddCouponAsync(CouponRecord coupon, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command(
            "INSERT INTO coupons (code, kind, amount, expires, use_limit, used, created_at) VALUES (@c, @k, @a, @e, @l, 0, @t) " +
            "ON CONFLICT (code) DO UPDATE SET kind = excluded.kind, amount = excluded.amount, expires = excluded.expires, use_limit = excluded.use_limit",
            ("c", coupon.Code), ("k", coupon.Kind), ("a", coupon.Amount), ("e", coupon.Expires), ("l", coupon.UseLimit), ("t", nowMs)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
    }

    /// <summary>
    /// Expects the column order that both UseCouponAsync and ListCouponsAsync select.
    /// </summary>
    private static CouponRecord ReadCoupon(DbDataReader r) => new(S(r, 0), S(r, 1), L(r, 2), I(r, 3), I(r, 4), I(r, 5));

    public async Task<CouponRecord> UseCouponAsync(string code, int today, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        CouponRecord used = null;
        // Checks and counts the use in one statement, so concurrent calls cannot exceed the limit.
        // With a limit of 3 and 2 uses, one call gets the row back with used at 3, and the next
        // gets none. The expiry day itself is still valid. The block closes the reader before the
        // commit.
        await using (DbDataReader r = await w.Command(
            "UPDATE coupons SET used = used + 1 WHERE code = @c AND used < use_limit AND expires >= @d RETURNING code, kind, amount, expires, use_limit, used",
            ("c", code), ("d", today)).ExecuteReaderAsync(ct))
        {
            if (await r.ReadAsync(ct)) used = ReadCoupon(r);
        }
        await w.CommitAsync(ct);
        // Null covers an unknown, expired or used-up code alike.
        return used;
    }

    public async Task<IReadOnlyList<CouponRecord>> ListCouponsAsync(CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, "SELECT code, kind, amount, expires, use_limit, used FROM coupons ORDER BY code");
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        List<CouponRecord> list = [];
        while (await r.ReadAsync(ct)) list.Add(ReadCoupon(r));
        return list;
    }

    /// <summary>
    /// Deletes the usage count along with the coupon, so adding the same code again starts from 0
    /// uses. Returns false when the code does not exist.
    /// </summary>
    public async Task<bool> DeleteCouponAsync(string code, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        int n = await w.Command("DELETE FROM coupons WHERE code = @c", ("c", code)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        return n == 1;
    }

    public abstract ValueTask DisposeAsync();
}

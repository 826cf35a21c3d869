/*
 * Stores console operators, their sessions and the audit log, plus the operators' removal of a
 * player's best score. Changes run inside a write scope and take effect through its CommitAsync,
 * while plain lookups use a read connection. Operators and sessions are tied by name in the
 * queries alone, with no foreign key, so deleting an operator or changing its password also
 * deletes its sessions within the same scope. Audit entries are not written by the other methods
 * here: a caller that wants a change logged calls AddAuditAsync itself.
 */
using System.Data.Common;

namespace Kestrin.Server.Storage;

/// <summary>The operators' console tables: operators, sessions and the audit log.</summary>
public abstract partial class SqlGameStore
{
    /// <summary>The schema step that adds the console's tables.</summary>
    protected string[] OperatorTables() =>
    [
        "CREATE TABLE operators (name TEXT PRIMARY KEY, role TEXT NOT NULL, pw_salt TEXT NOT NULL, pw_hash TEXT NOT NULL, pw_iterations INTEGER NOT NULL, created_at BIGINT NOT NULL, failed_sign_ins INTEGER NOT NULL DEFAULT 0, locked_until BIGINT NOT NULL DEFAULT 0)",
        "CREATE TABLE operator_sessions (token_hash TEXT PRIMARY KEY, name TEXT NOT NULL, form_token TEXT NOT NULL, created_at BIGINT NOT NULL, last_seen_at BIGINT NOT NULL)",
        "CREATE INDEX operator_sessions_name ON operator_sessions (name)",
        $"CREATE TABLE audit_log (audit_id {IdColumn}, at BIGINT NOT NULL, actor TEXT NOT NULL, action TEXT NOT NULL, target TEXT NOT NULL, before_state TEXT NOT NULL, after_state TEXT NOT NULL)",
    ];

    /// <summary>The schema step that lets a player's page find the changes made to that player without reading the whole log.</summary>
    protected static string[] AuditTargetIndex() => ["CREATE INDEX audit_log_target ON audit_log (target, audit_id)"];

    /// <summary>
    /// ReadOperator reads these columns by position, so a change of order or a new column has to be
    /// made in both places.
    /// </summary>
    private const string OperatorColumns = "name, role, pw_salt, pw_hash, pw_iterations, created_at, failed_sign_ins, locked_until";

    /// <summary>
    /// Column 0 is used twice, as the operator's name and as the id of its credential. Numbers go
    /// through GetValue and Convert, so it does not matter whether the provider hands back a 32-bit
    /// or a 64-bit integer.
    /// </summary>
    private static OperatorRecord ReadOperator(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), new StoredCredential(r.GetString(0), r.GetString(2), r.GetString(3), Convert.ToInt32(r.GetValue(4))),
            Convert.ToInt64(r.GetValue(5)), Convert.ToInt32(r.GetValue(6)), Convert.ToInt64(r.GetValue(7)));

    /// <summary>
    /// A taken name makes the insert affect 0 rows instead of throwing, which gives false and
    /// leaves the existing operator untouched. Failure count and lock are not listed, so they start
    /// at their column default of 0.
    /// </summary>
    public async Task<bool> CreateOperatorAsync(string name, string role, StoredCredential c, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        int n = await w.Command(
            "INSERT INTO operators (name, role, pw_salt, pw_hash, pw_iterations, created_at) VALUES (@n, @r, @s, @h, @i, @t) ON CONFLICT (name) DO NOTHING",
            ("n", name), ("r", role), ("s", c.Salt), ("h", c.Hash), ("i", c.Iterations), ("t", nowMs)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        return n == 1;
    }

    public async Task<OperatorRecord> GetOperatorAsync(string name, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, $"SELECT {OperatorColumns} FROM operators WHERE name = @n", ("n", name));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadOperator(r) : null;
    }

    public async Task<IReadOnlyList<OperatorRecord>> ListOperatorsAsync(CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, $"SELECT {OperatorColumns} FROM operators ORDER BY name");
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        List<OperatorRecord> list = [];
        while (await r.ReadAsync(ct)) list.Add(ReadOperator(r));
        return list;
    }

    /// <summary>
    /// Each null parameter falls back to the stored column through COALESCE; a null credential
    /// makes salt, hash and iterations null together, so the three change as a set or not at all. A
    /// change of role alone keeps the sessions, because GetSessionAsync looks the role up afresh.
    /// </summary>
    public async Task<bool> UpdateOperatorAsync(string name, string role, StoredCredential credential, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        int n = await w.Command(
            "UPDATE operators SET role = COALESCE(@r, role), pw_salt = COALESCE(@s, pw_salt), pw_hash = COALESCE(@h, pw_hash), pw_iterations = COALESCE(@i, pw_iterations) WHERE name = @n",
            ("n", name), ("r", role), ("s", credential?.Salt), ("h", credential?.Hash), ("i", credential?.Iterations)).ExecuteNonQueryAsync(ct);
        // A new password ends every session opened with the old one.
        if (credential is not null) await w.Command("DELETE FROM operator_sessions WHERE name = @n", ("n", name)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        return n == 1;
    }

    /// <summary>
    /// Both deletes share one commit, so no session outlasts its operator. The result counts the
    /// operator row alone, not the sessions removed.
    /// </summary>
    public async Task<bool> DeleteOperatorAsync(string name, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("DELETE FROM operator_sessions WHERE name = @n", ("n", name)).ExecuteNonQueryAsync(ct);
        int n = await w.Command("DELETE FROM operators WHERE name = @n", ("n", name)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        return n == 1;
    }

    /// <summary>
    /// Three statements in one scope: count, lock if the limit is reached, read back the lock end.
    /// With limit 5 and 4 failures stored, this call counts 5, sets the lock to nowMs + lockMs and
    /// puts the count back to 0, so the next lock again takes 5 failures.
    /// </summary>
    public async Task<long> RecordSignInFailureAsync(string name, int limit, long lockMs, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command(
            "UPDATE operators SET failed_sign_ins = failed_sign_ins + 1 WHERE name = @n",
            ("n", name)).ExecuteNonQueryAsync(ct);
        // Has to follow the increment, because it tests the count that already includes this
        // failure.
        await w.Command(
            "UPDATE operators SET locked_until = @u, failed_sign_ins = 0 WHERE name = @n AND failed_sign_ins >= @l",
            ("n", name), ("u", nowMs + lockMs), ("l", limit)).ExecuteNonQueryAsync(ct);
        // Yields null when no operator has this name; the two updates then matched nothing and the
        // result is 0. The stored lock end is returned as it is, without comparing it to nowMs.
        object until = await w.Command("SELECT locked_until FROM operators WHERE name = @n", ("n", name)).ExecuteScalarAsync(ct);
        await w.CommitAsync(ct);
        return until is null or DBNull ? 0 : Convert.ToInt64(until);
    }

    public async Task ClearSignInFailuresAsync(string name, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("UPDATE operators SET failed_sign_ins = 0, locked_until = 0 WHERE name = @n", ("n", name)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
    }

    /// <summary>
    /// Start and last use both get nowMs, so a new session counts as just used until
    /// TouchSessionAsync moves the second one.
    /// </summary>
    public async Task CreateSessionAsync(string tokenHash, string name, string formToken, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("INSERT INTO operator_sessions (token_hash, name, form_token, created_at, last_seen_at) VALUES (@h, @n, @f, @t, @t)",
            ("h", tokenHash), ("n", name), ("f", formToken), ("t", nowMs)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
    }

    /// <summary>
    /// The inner join supplies the operator's present role and gives null if the operator is gone,
    /// even if the session row exists. Age is not checked here; both times are returned with the
    /// session.
    /// </summary>
    public async Task<OperatorSession> GetSessionAsync(string tokenHash, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c,
            "SELECT s.name, o.role, s.form_token, s.created_at, s.last_seen_at FROM operator_sessions s JOIN operators o ON o.name = s.name WHERE s.token_hash = @h",
            ("h", tokenHash));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new OperatorSession(r.GetString(0), r.GetString(1), r.GetString(2), Convert.ToInt64(r.GetValue(3)), Convert.ToInt64(r.GetValue(4))) : null;
    }

    /// <summary>
    /// Moves only the last use; the start stays, so a session in constant use still reaches the
    /// start limit of DeleteStaleSessionsAsync. An unknown hash updates nothing and raises no
    /// error.
    /// </summary>
    public async Task TouchSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("UPDATE operator_sessions SET last_seen_at = @t WHERE token_hash = @h", ("h", tokenHash), ("t", nowMs)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
    }

    public async Task DeleteSessionAsync(string tokenHash, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("DELETE FROM operator_sessions WHERE token_hash = @h", ("h", tokenHash)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
    }

    /// <summary>
    /// Either limit alone ends a session, and both are strict: one last used exactly at
    /// idleBeforeMs is kept unless it started too early.
    /// </summary>
    public async Task DeleteStaleSessionsAsync(long idleBeforeMs, long startedBeforeMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("DELETE FROM operator_sessions WHERE last_seen_at < @i OR created_at < @s", ("i", idleBeforeMs), ("s", startedBeforeMs)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
    }

    /// <summary>
    /// A null score_at, not a best of 0, marks an account without a score. A real best of 0 is thus
    /// returned as 0, while a missing account and one without a score both give null. Clearing
    /// score_at lets the next posted score count whatever its value, as PostgresScoreBatcher shows;
    /// the sword level is left alone.
    /// </summary>
    public async Task<double?> ClearBestScoreAsync(string userId, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        double? old = null;
        await using (DbCommand read = w.Command($"SELECT best_score FROM accounts WHERE user_id = @u AND score_at IS NOT NULL{ForUpdate}", ("u", userId)))
        {
            object v = await read.ExecuteScalarAsync(ct);
            if (v is not null and not DBNull) old = Convert.ToDouble(v);
        }
        // Only the read has run by now, so there is nothing to commit.
        if (old is null) return null;
        await w.Command("UPDATE accounts SET best_score = 0, score_at = NULL WHERE user_id = @u", ("u", userId)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
        return old;
    }

    /// <summary>
    /// Target, before and after may be null and are stored as empty text, because their columns are
    /// NOT NULL; actor and action have no such fallback.
    /// </summary>
    public async Task AddAuditAsync(string actor, string action, string target, string before, string after, long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("INSERT INTO audit_log (at, actor, action, target, before_state, after_state) VALUES (@t, @a, @x, @g, @b, @f)",
            ("t", nowMs), ("a", actor), ("x", action), ("g", target ?? ""), ("b", before ?? ""), ("f", after ?? "")).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
    }

    /// <summary>
    /// Newest means highest audit_id, not latest time. Filtering on target and ordering by audit_id
    /// matches the index from AuditTargetIndex, so keep the two in step.
    /// </summary>
    public async Task<IReadOnlyList<AuditEntry>> ListAuditOfTargetAsync(string target, int limit, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        await using DbCommand cmd = Make(c, "SELECT audit_id, at, actor, action, target, before_state, after_state FROM audit_log WHERE target = @g ORDER BY audit_id DESC LIMIT @n",
            ("g", target), ("n", limit));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        List<AuditEntry> list = [];
        while (await r.ReadAsync(ct))
            list.Add(new AuditEntry(Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1)), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6)));
        return list;
    }

    /// <summary>
    /// Null or empty search text lists the whole log. Limit and offset apply after the filter, so
    /// they page through the matches only.
    /// </summary>
    public async Task<IReadOnlyList<AuditEntry>> ListAuditAsync(string contains, int limit, int offset, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenReadAsync(ct);
        string where = "";
        List<(string, object)> ps = [("n", limit), ("o", offset)];
        if (!string.IsNullOrEmpty(contains))
        {
            where = " WHERE actor LIKE @q ESCAPE '\\' OR action LIKE @q ESCAPE '\\' OR target LIKE @q ESCAPE '\\'";
            // Makes the wildcards % and _ match literally: a search for a_b becomes %a\_b%.
            // Backslashes must be doubled first, or the ones added for % and _ would be doubled
            // too and stop escaping.
            ps.Add(("q", "%" + contains.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%"));
        }
        // Only the fixed filter text is spliced into the SQL; the search text itself travels as
        // parameter q, which is added just when the filter uses it.
        await using DbCommand cmd = Make(c, $"SELECT audit_id, at, actor, action, target, before_state, after_state FROM audit_log{where} ORDER BY audit_id DESC LIMIT @n OFFSET @o", [.. ps]);
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        List<AuditEntry> list = [];
        while (await r.ReadAsync(ct))
            list.Add(new AuditEntry(Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1)), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6)));
        return list;
    }
}

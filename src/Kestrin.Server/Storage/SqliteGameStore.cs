using System.Data.Common;
using Kestrin.Server.Shared;
using Microsoft.Data.Sqlite;

namespace Kestrin.Server.Storage;

/// <summary>The embedded store: one SQLite file in the data folder, written through one connection at a time.</summary>
public sealed class SqliteGameStore : SqlGameStore
{
    /// <summary>Name of the database file inside the data folder.</summary>
    public const string FileName = "kestrin.db";

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private SqliteConnection writer;
    private InFlightBatcher<ScoreJob, bool> scores;

    private sealed record ScoreJob(string UserId, double Score, int? SwordLevel, long NowMs, Action<double?, double> OnImproved);

    /// <summary>Most score posts committed together.</summary>
    private const int ScoreBatch = 256;

    /// <summary>Opens (or creates) the database in <paramref name="dataFolder"/>.</summary>
    public SqliteGameStore(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        DatabasePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    protected override string IdColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";
    protected override string DoubleColumn => "REAL";
    protected override string ForUpdate => "";

    public override async Task InitializeAsync(CancellationToken ct = default)
    {
        writer = new SqliteConnection(connectionString);
        await writer.OpenAsync(ct);
        // WAL lets readers run beside the writer; NORMAL sync is durable across crashes of the process.
        await Make(writer, "PRAGMA journal_mode=WAL").ExecuteNonQueryAsync(ct);
        await Make(writer, "PRAGMA synchronous=NORMAL").ExecuteNonQueryAsync(ct);
        await base.InitializeAsync(ct);
        scores = new InFlightBatcher<ScoreJob, bool>(WriteScoresAsync, ScoreBatch);
    }

    /// <summary>Score posts are the busiest writes: those waiting together share one transaction (one commit), and each
    /// reply still waits for its commit.</summary>
    public override Task<bool> PostScoreAsync(string userId, double score, int? swordLevel, long nowMs, Action<double?, double> onImproved, CancellationToken ct = default)
    {
        if (scores is null) return base.PostScoreAsync(userId, score, swordLevel, nowMs, onImproved, ct);
        return scores.SendAsync(new ScoreJob(userId, score, swordLevel, nowMs, onImproved));
    }

    private async Task<bool[]> WriteScoresAsync(List<ScoreJob> batch)
    {
        bool[] known = new bool[batch.Count];
        await using (WriteScope w = await BeginWriteAsync(CancellationToken.None))
        {
            for (int i = 0; i < batch.Count; i++)
            {
                ScoreJob j = batch[i];
                known[i] = await ApplyScoreAsync(w, j.UserId, j.Score, j.SwordLevel, j.NowMs, j.OnImproved, CancellationToken.None);
            }
            await w.CommitAsync(CancellationToken.None);
        }
        return known;
    }

    protected override async Task<DbConnection> OpenReadAsync(CancellationToken ct)
    {
        SqliteConnection c = new(connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    protected override async Task<WriteScope> BeginWriteAsync(CancellationToken ct)
    {
        // SQLite has one writer anyway; queueing here avoids busy retries between our own requests.
        await writeGate.WaitAsync(ct);
        try
        {
            DbTransaction tx = await writer.BeginTransactionAsync(ct);
            return new WriteScope(writer, tx, () => { writeGate.Release(); return ValueTask.CompletedTask; });
        }
        catch
        {
            writeGate.Release();
            throw;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        if (scores is not null) await scores.DisposeAsync();
        await writeGate.WaitAsync();
        try
        {
            if (writer is not null)
            {
                await writer.DisposeAsync();
                writer = null;
            }
            SqliteConnection.ClearAllPools();
        }
        finally
        {
            writeGate.Release();
        }
    }
}

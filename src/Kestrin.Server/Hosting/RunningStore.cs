using Kestrin.Server.Storage;

namespace Kestrin.Server.Hosting;

/// <summary>
/// A note the standalone server leaves in its DataFolder naming the store and Redis it uses (never a password), so the
/// admin command can tell when its own settings lead elsewhere.
/// </summary>
internal static class RunningStore
{
    public const string FileName = "running-store.txt";

    /// <summary>"SQLite /var/lib/…/kestrin.db" or "PostgreSQL db.example:5432/kestrin", then "; Redis host:port, keys kestrin:" when shared.</summary>
    public static string Describe(GameServerOptions o)
    {
        string store;
        if (string.IsNullOrWhiteSpace(o.PostgresConnectionString)) store = "SQLite " + Path.GetFullPath(Path.Combine(o.DataFolder, SqliteGameStore.FileName));
        else
        {
            Npgsql.NpgsqlConnectionStringBuilder b = new(o.PostgresConnectionString);
            store = $"PostgreSQL {b.Host}:{b.Port}/{b.Database}" + (string.IsNullOrEmpty(b.SearchPath) ? "" : $" (schema {b.SearchPath})");
        }
        if (string.IsNullOrWhiteSpace(o.RedisConnection)) return store;
        StackExchange.Redis.ConfigurationOptions r = StackExchange.Redis.ConfigurationOptions.Parse(o.RedisConnection);
        return $"{store}; Redis {string.Join(",", r.EndPoints.Select(Address))}, keys {o.RedisKeyPrefix}";
    }

    private static string Address(System.Net.EndPoint e) => e switch
    {
        System.Net.DnsEndPoint d => $"{d.Host}:{d.Port}",
        _ => e.ToString(),
    };

    /// <summary>Written when the server has started; false when the folder cannot take it (the server runs on regardless).</summary>
    public static bool Write(GameServerOptions o)
    {
        try
        {
            Directory.CreateDirectory(o.DataFolder);
            File.WriteAllText(Path.Combine(o.DataFolder, FileName), Describe(o) + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Null when the admin command may go on; else why not: the server that last started with this DataFolder uses another
    /// store or Redis, or no server ever kept a store here (the command would create an empty one).
    /// </summary>
    public static string Mismatch(GameServerOptions o)
    {
        string mine = Describe(o);
        string note = Path.Combine(o.DataFolder, FileName);
        if (File.Exists(note))
        {
            string theirs = File.ReadAllText(note).Trim();
            return theirs == mine ? null
                : $"The game server that last started with DataFolder {o.DataFolder} uses {theirs}; this command would use {mine}. " +
                  $"Give it the server's settings (its appsettings.json, the environment file {StandaloneSettings.EnvironmentFilePath() ?? "(none read)"}, the Kestrin__ variables).";
        }
        if (string.IsNullOrWhiteSpace(o.PostgresConnectionString) && !File.Exists(Path.Combine(o.DataFolder, SqliteGameStore.FileName)))
            return $"There is no store in DataFolder {o.DataFolder}: set DataFolder (or PostgresConnectionString) as the server has it " +
                   $"(its appsettings.json, the environment file {StandaloneSettings.EnvironmentFilePath() ?? "(none read)"}, the Kestrin__ variables).";
        return null;
    }
}

namespace Kestrin.Server.Storage;

/// <summary>Picks the store the settings ask for.</summary>
public static class GameStoreFactory
{
    /// <summary>PostgreSQL when a connection string is set, otherwise SQLite in the data folder; the schema is not yet initialised.</summary>
    public static IGameStore Create(GameServerOptions options) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteGameStore(options.DataFolder)
            : new PostgresGameStore(options.PostgresConnectionString);
}

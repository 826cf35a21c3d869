namespace Kestrin.Server.Tests;

/// <summary>Which store a test server runs on.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
    /// <summary>PostgreSQL with the shared state in Redis, as several server processes run.</summary>
    PostgresRedis,
}

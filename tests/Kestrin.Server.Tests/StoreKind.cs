namespace Kestrin.Server.Tests;

/// <summary>Which store a test server runs on.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

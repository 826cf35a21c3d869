using System.Globalization;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Benchmarks;

/// <summary>Fills a store with players "u0" … for the load benchmarks, the same players every run.</summary>
public static class AccountSeeder
{
    /// <summary>Inserts <paramref name="accounts"/> players with one cheap credential and heavy-tailed best scores.</summary>
    public static async Task SeedAsync(IGameStore store, int accounts)
    {
        StoredCredential cred = new("", "c2FsdA==", "aGFzaA==", 1);
        Random rng = new(42);
        const int Batch = 100_000;
        for (int start = 0; start < accounts; start += Batch)
        {
            List<AccountSeed> batch = new(Batch);
            for (int i = start; i < Math.Min(accounts, start + Batch); i++)
            {
                string id = "u" + i.ToString(CultureInfo.InvariantCulture);
                // Heavy-tailed scores as a tower game produces: most low, a few enormous.
                double score = Math.Floor(Math.Exp(rng.NextDouble() * 40));
                batch.Add(new AccountSeed(id, cred with { UserId = id }, score, 1_000_000 + i, rng.Next(1, 2000)));
            }
            await store.BulkInsertAccountsAsync(batch);
        }
    }
}

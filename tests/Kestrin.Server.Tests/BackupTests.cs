using Kestrin.Server.Storage;

namespace Kestrin.Server.Tests;

public class BackupTests
{
    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task The_backup_comes_back_exactly_as_uploaded_and_the_last_five_are_kept(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        var auth = await s.Client.NewAccountAsync("kim");
        Assert.Equal("-1", await s.Client.GetSaveAsync("kim", auth));

        // Base64 with "+", "/" and "=" in it, as the percent-encoded form body must carry them.
        string[] uploads = [.. Enumerable.Range(0, 7).Select(i => Convert.ToBase64String([0xfb, 0xef, (byte)i, 0xff, 0xfe]))];
        Assert.All(uploads, u => Assert.True(u.Contains('+') && u.Contains('/') && u.EndsWith('=')));
        foreach (string u in uploads) Assert.Equal("1", await s.Client.UploadAsync("kim", u, auth));
        Assert.Equal(uploads[6], await s.Client.GetSaveAsync("kim", auth));

        await using IGameStore store = await s.OpenStoreAsync();
        IReadOnlyList<BackupRecord> kept = await store.ListBackupsAsync("kim");
        Assert.Equal(uploads[2..].Reverse(), kept.Select(b => b.Data));

        // The reply says when the backup was uploaded (to the second), so the game can show it beside the local record.
        var (text, uploaded) = await s.Client.GetSaveWithTimeAsync("kim", auth);
        Assert.Equal(uploads[6], text);
        Assert.Equal(kept[0].UploadedAt / 1000, uploaded?.ToUnixTimeSeconds());
    }
}

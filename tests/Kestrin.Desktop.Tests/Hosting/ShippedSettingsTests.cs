/*
 * Compares the raid hit points in the realtime server's settings file in the source tree with the
 * game's balance table, so that a change to one without the other fails.
 */
using System.Text.Json;
using Kestrin.Content;

namespace Kestrin.Desktop.Tests.Hosting;

public class ShippedSettingsTests
{
    private static string RepositoryFile(string relative)
    {
        // Climbs from the test's output folder to the first folder holding Kestrin.slnx, so the
        // test depends on running inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrin.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("The repository root (Kestrin.slnx) is not above the test's folder.");
    }

    [Fact]
    public void Standalone_boss_servers_ship_the_raid_hit_points_of_the_games_balance_table()
    {
        // The embedded servers take the table itself; an operator's servers must give the same raids out of the box.
        using var settings = JsonDocument.Parse(File.ReadAllText(RepositoryFile("src/Kestrin.Realtime/appsettings.json")));
        var shipped = settings.RootElement.GetProperty("BossHitPoints");
        foreach (var (boss, hitPoints) in BossBalance.RaidHitPoints())
            Assert.Equal(hitPoints, shipped.GetProperty(boss).GetDouble());
    }
}

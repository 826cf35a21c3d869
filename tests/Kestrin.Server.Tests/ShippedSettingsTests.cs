/*
 * Checks that the game server's console and the chat server end up in the same moderation folder.
 * One test resolves the folders in both shipped appsettings files against a mock unpacked layout,
 * writes a report through one store and reads it through the other; the second pins down which
 * folder a relative setting starts from.
 */
using Kestrin.Realtime.Moderation;
using Kestrin.Server.Hosting;
using Microsoft.Extensions.Configuration;

namespace Kestrin.Server.Tests;

public class ShippedSettingsTests
{
    private static string RepositoryFile(string relative)
    {
        // Climbs from the test's output folder until a parent holds Kestrin.slnx, so the settings
        // come from the source tree.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrin.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("The repository root (Kestrin.slnx) is not above the test's folder.");
    }

    [Fact]
    public void Unpacked_as_shipped_the_consoles_report_queue_is_the_one_the_chat_server_writes()
    {
        // The archive's layout: game-server/ and realtime/ side by side, each program reading its shipped settings.
        string root = Path.Combine(Path.GetTempPath(), "kestrin-shipped-" + Guid.NewGuid().ToString("N"));
        string gameFolder = Path.Combine(root, "game-server") + Path.DirectorySeparatorChar;
        string realtimeFolder = Path.Combine(root, "realtime") + Path.DirectorySeparatorChar;
        IConfiguration game = new ConfigurationBuilder().AddJsonFile(RepositoryFile("src/Kestrin.Server/appsettings.json")).Build();
        IConfiguration realtime = new ConfigurationBuilder().AddJsonFile(RepositoryFile("src/Kestrin.Realtime/appsettings.json")).Build();
        try
        {
            // The relative folder is resolved against the program's own folder, so the two stores
            // meet only if both shipped paths lead to one place.
            var chat = new ModerationStore(Path.GetFullPath(realtime["DataFolder"], realtimeFolder));
            chat.AddReport(new ChatReport(DateTimeOffset.UtcNow, "kim", "spammer", "buy gold", "chat-1"));
            var console = new ModerationStore(Path.GetFullPath(game.GetSection(StandaloneSettings.Section)["RealtimeDataFolder"], gameFolder));

            Assert.Contains(console.Reports(), r => r.ReportedUser == "spammer");
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }

    [Fact]
    public void A_relative_realtime_data_folder_is_taken_from_the_programs_folder_not_the_current_one()
    {
        IConfiguration c = new ConfigurationBuilder().AddInMemoryCollection([new("Kestrin:RealtimeDataFolder", "../realtime/realtime-data")]).Build();

        // Bind must return an absolute path, based on the program's folder whatever the current
        // directory is.
        Assert.Equal(Path.GetFullPath("../realtime/realtime-data", AppContext.BaseDirectory), StandaloneSettings.Bind(c).RealtimeDataFolder);
    }
}

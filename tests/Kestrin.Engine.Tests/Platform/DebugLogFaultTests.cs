/*
 * Checks that DebugLog survives a log file that fails, either on opening or on writing: nothing is
 * thrown, and the trouble is noted among the recent messages kept in memory.
 */
using Kestrin.Engine.Platform;

namespace Kestrin.Engine.Tests.Platform;

public class DebugLogFaultTests
{
    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_log_working_in_memory()
    {
        var file = Path.GetTempFileName(); // a file where the log's folder should be
        try
        {
            using var log = new DebugLog { WriteToConsole = false };
            // The path treats an ordinary file as a folder, so it cannot be opened whatever the
            // user's rights.
            Assert.False(log.OpenFile(Path.Combine(file, "Kestrin.log")));
            log.Log("still here");
            Assert.Contains(log.Recent, l => l.Contains("cannot be opened"));
            Assert.Contains("still here", log.Recent);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_full_disk_stops_the_log_file_without_throwing()
    {
        if (!File.Exists("/dev/full")) return; // Linux's always-full device
        using var log = new DebugLog { WriteToConsole = false };
        Assert.True(log.OpenFile("/dev/full"));
        // Three long messages but one notice: the first failure closes the file for good.
        for (int i = 0; i < 3; i++) log.Log(new string('x', 5000));
        Assert.Single(log.Recent, l => l.Contains("could not be written"));
        Assert.Null(log.FilePath);
    }
}

namespace Kestrin.Desktop.Tests.Hosting;

/// <summary>Copies a tour's screenshots to a folder that outlives the test, for a look by eye.</summary>
internal static class TourShots
{
    public static string Keep(string workingDirectory, string folderName)
    {
        var keep = Path.Combine(Path.GetTempPath(), folderName);
        var shots = Path.Combine(workingDirectory, "shots");
        if (!Directory.Exists(shots)) return keep;
        Directory.CreateDirectory(keep);
        foreach (var shot in Directory.GetFiles(shots, "*.png")) File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
        return keep;
    }
}

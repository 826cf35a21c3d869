namespace Kestrin.Desktop.Tests.Hosting;

/// <summary>
/// Copies a tour's screenshots to a folder that outlives the test, for a look by eye: one folder per checkout
/// (named after its build folder), so the tours of several checkouts on one machine keep apart.
/// </summary>
internal static class TourShots
{
    public static string Keep(string workingDirectory, string folderName)
    {
        uint hash = 2166136261;
        foreach (char ch in AppContext.BaseDirectory) hash = (hash ^ ch) * 16777619;
        var keep = Path.Combine(Path.GetTempPath(), $"{folderName}-{hash:x8}");
        var shots = Path.Combine(workingDirectory, "shots");
        if (!Directory.Exists(shots)) return keep;
        Directory.CreateDirectory(keep);
        foreach (var shot in Directory.GetFiles(shots, "*.png")) File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
        return keep;
    }
}

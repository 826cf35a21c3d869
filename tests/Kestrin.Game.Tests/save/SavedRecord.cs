using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

/// <summary>Reads the record a running game saved, once its writer has put everything handed to it on the disk.</summary>
internal static class SavedRecord
{
    public static MainSave OnDisk(string dataPath, SaveSettings settings = null)
    {
        Assert.True(SaveManager.singletone?.Writer?.Flush(TimeSpan.FromSeconds(10)) ?? true, "the save writer finished in time");
        return new SaveFileStore(dataPath, settings ?? SaveSettings.Default).Load(SaveRecordJson.Deserialize<MainSave>).Record;
    }
}

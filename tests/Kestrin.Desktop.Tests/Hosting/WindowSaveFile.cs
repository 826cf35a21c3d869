using Kestrin.Game.Save;

namespace Kestrin.Desktop.Tests.Hosting;

/// <summary>A window test's save, written and read back as the game does.</summary>
public static class WindowSaveFile
{
    private static SaveFileStore Store(string folder) => new(folder, SaveSettings.Load(AppContext.BaseDirectory));

    public static void Write(string folder, MainSave record)
    {
        Directory.CreateDirectory(folder);
        Store(folder).Write(SaveRecordJson.Serialize(record));
    }

    public static MainSave Read(string folder) => Store(folder).Load(SaveRecordJson.Deserialize<MainSave>).Record;
}

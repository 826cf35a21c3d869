/*
 * Times the steps of saving one full record separately, so that their costs can be compared. Setup
 * builds the record, its packed and encoded forms, a headless game host with a SaveManager, and a
 * second store; the benchmarks then reuse these shared fields. Cleanup stops the host and removes
 * the temporary folder.
 */
using BenchmarkDotNet.Attributes;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Scenes;
using Kestrin.Game.Save;

namespace Kestrin.Save.Benchmarks;

/// <summary>
/// Cloud packing of a full record; what a save costs the game's thread (snapshot and encryption, handed to the
/// writer); and the disk work the writer thread does for one save (temp file, flush, backup, replace).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private MainSave _record;
    private string _packed;
    private HeadlessHost _host;
    private string _folder;
    private SaveFileStore _store;
    private byte[] _encoded;

    [GlobalSetup]
    public void Setup()
    {
        SaveManager.singletone = null;
        SaveManager.isLoaded = false;
        _record = FullRecord.Create();
        // Packed once here, so Unpack times the reading alone.
        _packed = ClassPackager.ClassToStringOrNull(_record);

        _folder = Path.Combine(Path.GetTempPath(), "kestrin-save-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(dataPath: _folder);
        _host.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        _host.Runtime.Scenes.Register(new SceneDefinition("MainScene", (rt, _) =>
            rt.CreateObject("SaveManager").AddComponent<SaveManager>().settings = SaveSettings.Default));
        _host.Runtime.Scenes.LoadScene("MainScene");
        _host.Step();
        // Assigned after the scene has loaded and stepped, so the full record replaces whatever
        // those steps left in PlayerData.
        SaveManager.PlayerData = _record;
        _store = new SaveFileStore(Path.Combine(_folder, "direct"), SaveSettings.Default);
        // Encoded ahead of time, so WriteOnTheWriterThread leaves out serializing and encoding.
        _encoded = _store.Encode(SaveRecordJson.Serialize(_record));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host uses the folder as its data path, so it is disposed before the folder is
        // deleted.
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public string Pack() => ClassPackager.ClassToStringOrNull(_record);

    [Benchmark]
    public MainSave Unpack() => ClassPackager.GetClassFromStringOrNull<MainSave>(_packed);

    [Benchmark]
    public void SaveDataOnTheGameThread() => SaveManager.SaveData();

    [Benchmark]
    public void WriteOnTheWriterThread() => _store.WriteEncoded(_encoded);

    [Benchmark]
    public string SaveJsonOnly() => SaveRecordJson.Serialize(_record);
}

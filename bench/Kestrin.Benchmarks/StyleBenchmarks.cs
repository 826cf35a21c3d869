using System.Diagnostics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Kestrin.Content.Caching;
using Kestrin.Content.Pictures;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Benchmarks;

/// <summary>
/// The achievement popup and the story comics. Targets: opening the popup (measuring and sorting the 147
/// achievements and drawing its list) within 20 ms; a frame of the popup while its list scrolls allocates nothing;
/// a comic chapter loads from the content cache within 200 ms.
/// Run: dotnet run -c Release --project bench/Kestrin.Benchmarks -- --filter '*StyleBenchmarks*' --job short
/// Quick look (no BenchmarkDotNet): ... -- quick-style
/// </summary>
[MemoryDiagnoser]
public class StyleBenchmarks
{
    private const float FrameDelta = 1f / 60f;
    private HeadlessHost _host;
    private string _folder;
    private ListItemManagerScript _list;
    private float _scroll, _direction = 1;
    private ContentDiskCache _comicCache;

    [GlobalSetup]
    public void Setup()
    {
        _folder = MainSceneHost.NewFolder("kestrin-bench-style-");
        _host = MainSceneHost.Start(_folder, NetworkReachability.NotReachable);
        // A player well into the game: many achievements reached, some collected, jewels held.
        var d = SaveManager.PlayerData;
        d.realHighscore = 3e9;
        d.swordLevel = 420;
        d.realMoney = 2e12;
        d.bossWins = 25;
        d.egoLevel = 7UL;
        d.killedMonster = 4e13;
        for (int i = 0; i < 40; i++) d.jewels.Add(new JsonObject { ["rank"] = i % 5, ["level"] = i % 17, ["equip"] = -1, ["equip1"] = -1, ["equip2"] = -1 });
        for (int i = 0; i < 20; i++) { d.isAchievementsCleard[i] = true; d.isGetAchievementsReward[i] = i % 2 == 0; }
        _host.Step(2);
        _list = PopupManager.instance.popupObjects[(int)objectIndex.achievementPopup].GetComponent<AchievementPopup>().targetScrollView.GetComponent<ListItemManagerScript>();
        for (int i = 0; i < 5; i++) OpenAchievementPopup();
        PopupManager.instance.Popup(objectIndex.achievementPopup, null, false);
        for (int i = 0; i < 600; i++) ScrollingFrame();

        // The comic's page in a cache of its own, written once.
        _comicCache = new ContentDiskCache(Path.Combine(_folder, "comic"), "bench");
        new PictureStore(_comicCache, null).GetSheet("StoryCartoon/Story1");
        _comicCache.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MainSceneHost.Stop(_host, _folder);
    }

    /// <summary>Opening the popup: the 147 achievements measured and sorted, the list rebuilt; then closed at once.</summary>
    [Benchmark]
    public void OpenAchievementPopup()
    {
        var popups = PopupManager.instance;
        popups.Popup(objectIndex.achievementPopup, null, false);
        popups.HidePopup(objectIndex.achievementPopup, false);
    }

    /// <summary>One frame with the popup open and its list gliding up and down through all the rows.</summary>
    [Benchmark]
    public void ScrollingFrame()
    {
        _scroll += 37 * _direction;
        if (_scroll > _list.MaxScrollOffset || _scroll < 0) { _direction = -_direction; _scroll = Math.Clamp(_scroll, 0, _list.MaxScrollOffset); }
        _list.ScrollOffset = _scroll;
        _host.Runtime.RunFrame(FrameDelta);
    }

    /// <summary>A comic chapter read from the content cache and decoded (what its first opening in a session costs).</summary>
    [Benchmark]
    public int LoadComicChapterFromCache() => new PictureStore(_comicCache, null).GetSheet("StoryCartoon/Story1")[0].width;

    /// <summary>Painting a comic chapter (only ever done once per content version).</summary>
    [Benchmark]
    public int PaintComicChapter() => PictureRenderer.Render("StoryCartoon/Story7", PictureCatalog.GetRecipe("StoryCartoon/Story7"))[0].width;

    /// <summary>A quick figure without BenchmarkDotNet.</summary>
    public static void Quick()
    {
        var b = new StyleBenchmarks();
        b.Setup();
        Time("Open the achievement popup", 200, b.OpenAchievementPopup);
        PopupManager.instance.Popup(objectIndex.achievementPopup, null, false);
        const int Frames = 5000;
        // Warm up past the first visits of every row (first layouts, tiered compilation): the steady state is measured.
        for (int i = 0; i < Frames; i++) b.ScrollingFrame();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            b.ScrollingFrame();
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"Scrolling frame: {sw.Elapsed.TotalMilliseconds * 1000 / Frames:0.0} µs/frame, {bytes / (double)Frames:0.##} B/frame, {allocating} of {Frames} frames allocated");
        using var sampler = new AllocationSampler();
        for (int i = 0; i < Frames; i++) b.ScrollingFrame();
        {
            // For comparison: the popup open and still, then closed (the periodic save allocates in a few frames).
            int still = 0;
            for (int i = 0; i < Frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                b._host.Runtime.RunFrame(FrameDelta);
                if (GC.GetAllocatedBytesForCurrentThread() != before) still++;
            }
            Console.WriteLine($"Popup open, not scrolling: {still} of {Frames} frames allocated");
        }
        PopupManager.instance.HidePopupAll();
        for (int i = 0; i < 60; i++) b._host.Runtime.RunFrame(FrameDelta);
        int idleAllocating = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            b._host.Runtime.RunFrame(FrameDelta);
            if (GC.GetAllocatedBytesForCurrentThread() != before) idleAllocating++;
        }
        Console.WriteLine($"Without the popup: {idleAllocating} of {Frames} frames allocated");
        Console.WriteLine("Sampled allocations (one per ~100 KB):");
        Console.WriteLine(sampler.Report());
        Time("Load a comic chapter from the cache", 20, () => b.LoadComicChapterFromCache());
        Time("Paint a comic chapter", 5, () => b.PaintComicChapter());
        b.Cleanup();
    }

    private static void Time(string what, int runs, Action action)
    {
        action();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) action();
        Console.WriteLine($"{what}: {sw.Elapsed.TotalMilliseconds / runs:0.00} ms");
    }
}

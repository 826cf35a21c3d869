/*
 * Measures two headless hosts: one scrolls a 10,000-id list, the other runs the main scene with
 * 1,000 generated jewels added to its player data. Setup has to run first, since it builds and
 * warms up both hosts. ScrollFrame then drives the list host, while the popup methods go through
 * the static PopupManager.instance and the game host. BenchmarkDotNet reaches the methods by their
 * attributes, whereas Quick makes the same calls by hand, prints the figures and finishes with
 * Cleanup.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Benchmarks;

/// <summary>
/// The recycling list and the power screens. Targets: a headless frame while a 10,000-id list scrolls costs under
/// 0.2 ms and allocates nothing; the jewel bag with 1,000 jewels opens within 50 ms; opening and closing every power
/// screen 100 times leaves objects and memory flat (the quick check prints those figures).
/// Run: dotnet run -c Release --project bench/Kestrin.Benchmarks -- --filter '*PowerScreensBenchmarks*' --job short
/// Quick look: ... -- quick-power
/// </summary>
[MemoryDiagnoser]
public class PowerScreensBenchmarks
{
    private HeadlessHost _listHost, _gameHost;
    /// <summary>
    /// Assigned inside the scene's build callback, so it stays null until the "List" scene is
    /// built; Init and ScrollFrame depend on it.
    /// </summary>
    private ListItemManagerScript _list;
    private string _folder;
    /// <summary>
    /// The sign is the scroll direction and carries over from one ScrollFrame call to the next.
    /// </summary>
    private float _step = 37;

    [GlobalSetup]
    public void Setup()
    {
        _listHost = new HeadlessHost();
        _listHost.Runtime.Scenes.Register(new SceneDefinition("List", (rt, _) =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var template = new Prefab("Item", o =>
            {
                o.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 200);
                o.AddComponent<Image>();
                o.AddComponent<ListItemParentScript>();
            });
            _list = ListItemManagerScript.CreateScrollView(rt, "List", canvas.transform, 0, 0, 840, 1150, template);
        }));
        _listHost.Runtime.Scenes.LoadScene("List");
        _listHost.Step();
        _list.Init(10_000, true);
        // 300 frames of 37 pixels move the list by up to 11,100 pixels, so first-time work falls
        // outside the measured frames.
        for (int i = 0; i < 300; i++) ScrollFrame();

        _folder = MainSceneHost.NewFolder("kestrin-bench-");
        _gameHost = MainSceneHost.Start(_folder, NetworkReachability.NotReachable);
        _gameHost.Step(2);
        var jewels = SaveManager.PlayerData.jewels;
        // The fixed seed gives every run the same jewels, so sorting costs stay comparable; Next
        // excludes its upper bound, so levels run from 1 to 29.
        var rng = new Random(3);
        for (int i = 0; i < 1000; i++)
            jewels.Add(new JsonObject
            {
                ["level"] = rng.Next(1, 30), ["rank"] = rng.Next(0, 5), ["new"] = rng.Next(0, 2), ["equip"] = -1, ["equip1"] = -1, ["equip2"] = -1,
                ["image"] = rng.Next(1, 82), ["dmg"] = 2.5f, ["cc"] = 1.5f,
            });
        // Each opening is paired with a close, so the popup is left closed for the first measured
        // opening.
        for (int i = 0; i < 5; i++) { OpenJewelBagWith1000Jewels(); CloseJewelBag(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _listHost.Dispose();
        MainSceneHost.Stop(_gameHost, _folder);
    }

    /// <summary>One frame of a 10,000-id list in a four-column grid scrolling 37 pixels, bouncing between its ends.</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        float next = _list.ScrollOffset + _step;
        // Turns round before leaving the range: with a maximum of 1,000 and an offset of 990,
        // 1,027 is too far, so the step becomes -37 and the offset 953.
        if (next > _list.MaxScrollOffset || next < 0) { _step = -_step; next = _list.ScrollOffset + _step; }
        _list.ScrollOffset = next;
        _listHost.Step();
    }

    /// <summary>The bag's opening: sorting 1,000 jewels and building the list's items for the view.</summary>
    [Benchmark]
    public void OpenJewelBagWith1000Jewels() => PopupManager.instance.Popup(objectIndex.jewelInvenPopup, null, false);

    /// <summary>
    /// Runs after each iteration, outside the measured time, so that the next opening starts from a
    /// closed popup.
    /// </summary>
    [IterationCleanup(Target = nameof(OpenJewelBagWith1000Jewels))]
    public void CloseJewelBag()
    {
        PopupManager.instance.HidePopup(objectIndex.jewelInvenPopup, false);
        _gameHost.Step();
    }

    /// <summary>Figures by hand: frame cost and allocation of the scrolling list, the bag's opening, and 100 rounds of every screen.</summary>
    public static void Quick()
    {
        var b = new PowerScreensBenchmarks();
        b.Setup();
        const int frames = 5000;
        // Counts this thread's allocations only. The Stopwatch created next is included, but
        // spread over 5,000 frames it rounds to 0.0 B.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) b.ScrollFrame();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"10,000-id list scrolling: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs/frame, {allocated / (double)frames:0.0} B/frame, items {b._list.myScrollContents.Count} (built {b._list.CreatedItems})");

        var times = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            watch.Restart();
            b.OpenJewelBagWith1000Jewels();
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
            b.CloseJewelBag();
        }
        times.Sort();
        // With 20 sorted times, index 10 is the upper of the two middle values.
        Console.WriteLine($"Jewel bag with 1,000 jewels opens in {times[times.Count / 2]:0.00} ms (median of 20), slowest {times[^1]:0.00} ms");

        var host = b._gameHost;
        objectIndex[] screens =
        {
            objectIndex.jewelPopup, objectIndex.jewelEquipPopup, objectIndex.jewelInvenPopup, objectIndex.abilityPopup, objectIndex.abilityRerollPopup,
            objectIndex.elementPopup, objectIndex.subheroPopup, objectIndex.subheroInformationPopup,
        };
        // Shows the eight screens one after another, 42 steps each, or 336 steps a round. Two
        // screens are opened with string arguments, the others with null.
        void Round()
        {
            foreach (var s in screens)
            {
                PopupManager.instance.Popup(s, s == objectIndex.subheroInformationPopup ? new[] { "Sir Aldric Lv.1", "SubHeroBuffText0", "10", "SubHeroes/0" } : s == objectIndex.jewelEquipPopup ? new[] { "0" } : null, true);
                host.Step(2);
                PopupManager.instance.HidePopup(s, true);
                host.Step(40);
            }
        }
        // Five rounds first, so that whatever the screens build once and keep is already in the
        // baseline.
        for (int i = 0; i < 5; i++) Round();
        // The second collection reclaims objects that the first one only queued for finalization;
        // the same sequence precedes both readings, which keeps them comparable.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int objects0 = host.Runtime.LiveComponentCount;
        long memory0 = GC.GetTotalMemory(true);
        for (int i = 0; i < 100; i++) Round();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int objects1 = host.Runtime.LiveComponentCount;
        long memory1 = GC.GetTotalMemory(true);
        Console.WriteLine($"Every power screen opened and closed 100 times: live components {objects0} -> {objects1}, managed memory {memory0 / 1024.0 / 1024:0.00} MB -> {memory1 / 1024.0 / 1024:0.00} MB");
        b.Cleanup();
    }
}

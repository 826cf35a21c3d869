/*
 * Tests loading scenes by name, at once or asynchronously, and finding objects in them. The load
 * tests share TwoScenes, which registers a MainScene and a BossScene and notes each build in a
 * list owned by the test. A requested load takes effect only when the host is stepped, so each
 * test requests, steps and then checks. The last test starts from an empty scene and builds its
 * own tree.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Scenes;

public class SceneTests
{
    /// <summary>
    /// Counts its updates to show that an object is still running; the search test uses it just as
    /// a component to look for.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// Registers both scenes without loading either. Only BossScene has a preparation, and the
    /// caller must dispose the host.
    /// </summary>
    private static HeadlessHost TwoScenes(List<string> builds)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new SceneDefinition("MainScene", (rt, s) =>
        {
            builds.Add("MainScene");
            rt.CreateObject("Tower").AddComponent<Journal>();
        }));
        host.Runtime.Scenes.Register(new SceneDefinition("BossScene", (rt, s) =>
        {
            builds.Add("BossScene");
            rt.CreateObject("Boss");
        }, rt => Prepare()));
        return host;
    }

    /// <summary>
    /// Yields 0.25, 0.5, 0.75 and 1, one value for each frame of the load.
    /// </summary>
    private static IEnumerable<float> Prepare()
    {
        for (int i = 1; i <= 4; i++) yield return i / 4f;
    }

    [Fact]
    public void Reloading_a_scene_by_name_keeps_the_objects_marked_to_survive_and_destroys_the_rest()
    {
        var builds = new List<string>();
        using var host = TwoScenes(builds);
        host.Runtime.Scenes.LoadScene("MainScene");
        host.Step();
        var tower = host.Find("Tower");
        var keeper = host.Runtime.CreateObject("SaveManager");
        var keeperChild = host.Runtime.CreateObject("Child", keeper.transform);
        var counter = keeper.AddComponent<Counter>();
        host.Runtime.Scenes.DontDestroyOnLoad(keeperChild); // marks the whole tree
        var towerJournal = tower.GetComponent<Journal>();

        host.Runtime.Scenes.LoadScene("MainScene");
        Assert.Same(tower, host.Find("Tower")); // the load waits for the end of the frame
        host.Step();

        Assert.True(tower.IsDestroyed);
        // The journal's list stays readable after its object is destroyed, and OnDestroy must be
        // the last call in it.
        Assert.Equal("Tower.OnDestroy", towerJournal.Lines[^1]);
        var newTower = host.Find("Tower");
        Assert.NotNull(newTower);
        Assert.NotSame(tower, newTower);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, host.Find("SaveManager"));
        Assert.Equal(SceneManager.PersistentSceneName, keeper.Scene.name);
        Assert.Equal("MainScene", host.Runtime.Scenes.ActiveScene.name);
        // The survivor must be updated exactly once a frame after the reload: no change would mean
        // it was dropped, and two that it was registered twice.
        int updates = counter.Updates;
        host.Step();
        Assert.Equal(updates + 1, counter.Updates);
        Assert.Equal(new[] { "MainScene", "MainScene" }, builds);
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_changes_nothing()
    {
        var builds = new List<string>();
        using var host = TwoScenes(builds);
        host.Runtime.Scenes.LoadScene("MainScene");
        host.Step();
        Assert.False(host.Runtime.Scenes.LoadScene("NoSuchScene"));
        // The direct load reports failure by returning false, while the asynchronous one still
        // hands back an operation that finishes, so code waiting on it does not hang.
        var op = host.Runtime.Scenes.LoadSceneAsync("NoSuchScene");
        host.Step(2);
        Assert.True(op.isDone);
        Assert.Equal("MainScene", host.Runtime.Scenes.ActiveScene.name);
        Assert.NotNull(host.Find("Tower"));
        // One line from each of the two failed loads.
        Assert.Equal(2, host.ErrorCount("Scene 'NoSuchScene' is unknown"));
    }

    [Fact]
    public void An_async_load_reports_progress_and_waits_at_ninety_percent_until_activation_is_allowed()
    {
        var builds = new List<string>();
        using var host = TwoScenes(builds);
        host.Runtime.Scenes.LoadScene("MainScene");
        host.Step();
        var op = host.Runtime.Scenes.LoadSceneAsync("BossScene");
        // Set before the first step, so the load cannot activate as soon as preparation ends.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 8; i++) { host.Step(); seen.Add(MathF.Round(op.progress, 3)); }

        // Preparation fills the first 90 percent: 0.25 * 0.9 = 0.225, up to 1 * 0.9 = 0.9 in the
        // fourth frame. The other four frames show it holding there.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f }, seen);
        Assert.False(op.isDone);
        Assert.Equal("MainScene", host.Runtime.Scenes.ActiveScene.name);
        // The build action waits for activation too, so the old scene stays intact until then.
        Assert.DoesNotContain("BossScene", builds);

        op.allowSceneActivation = true;
        // One step is enough to build the new scene, make it active and remove the old one's
        // objects.
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("BossScene", host.Runtime.Scenes.ActiveScene.name);
        Assert.NotNull(host.Find("Boss"));
        Assert.Null(host.Find("Tower"));
    }

    [Fact]
    public void Finding_by_name_tag_and_component_skips_inactive_and_dying_objects()
    {
        using var host = TestGame.Start();
        var rt = host.Runtime;
        var root = rt.CreateObject("Root");
        var a = rt.CreateObject("Enemy", root.transform); a.tag = "Enemy";
        var b = rt.CreateObject("Enemy", rt.CreateObject("Deep", root.transform).transform); b.tag = "Enemy";
        var hidden = rt.CreateObject("Hidden", root.transform); hidden.tag = "Enemy";
        // Hidden gets its Counter before b does, so a search in order of creation that ignored the
        // inactive state would return the wrong one.
        hidden.AddComponent<Counter>();
        hidden.SetActive(false);
        var dying = rt.CreateObject("Dying"); dying.tag = "Enemy";
        // No step follows, so the searches below run in the same frame and must already skip the
        // object.
        rt.Destroy(dying);
        var counter = b.AddComponent<Counter>();

        // Two live objects bear this name; the one directly under Root is expected, not the deeper
        // one made after it.
        Assert.Same(a, rt.Scenes.Find("Enemy"));
        Assert.Null(rt.Scenes.Find("Hidden"));
        Assert.Null(rt.Scenes.Find("Dying"));
        Assert.Equal(new[] { a, b }, rt.Scenes.FindGameObjectsWithTag("Enemy"));
        Assert.Same(counter, root.GetComponentInChildren<Counter>());
        // Asking for inactive ones adds Hidden's Counter to the one on b.
        Assert.Equal(2, root.GetComponentsInChildren<Counter>(includeInactive: true).Count);
        Assert.Same(counter, rt.Scenes.FindObjectOfType<Counter>());
        Assert.Same(root.transform.Find("Deep"), b.transform.Parent);
        // A slash descends into a child, and a path whose last part is missing gives null, not the
        // part that was found.
        Assert.Null(root.transform.Find("Deep/Nobody"));
    }
}

/*
 * Covers two awkward moments in a scene load: objects being added while the scene wakes, and a
 * preparation step that throws. Each test registers a scene named S on its own HeadlessHost, loads
 * it and steps the host, since loads advance with the frames. The log is checked as well as the
 * objects, because errors there do not surface as exceptions in the test.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;

namespace Kestrin.Engine.Tests.Scenes;

public class SceneBuildEdgeTests
{
    /// <summary>
    /// The build action is empty, as only the number of copies matters; instances are found by the
    /// name Copy(Clone).
    /// </summary>
    private static readonly Prefab Copy = new("Copy", _ => { });

    /// <summary>Fills itself with template copies when it wakes, as an object pool does.</summary>
    private sealed class SelfFilling : Component
    {
        /// <summary>
        /// Each copy becomes a new root object, so the scene's roots grow while it is still being
        /// loaded.
        /// </summary>
        protected override void Awake()
        {
            for (int i = 0; i < 3; i++) Runtime.Instantiate(Copy);
        }
    }

    [Fact]
    public void A_component_that_builds_copies_in_awake_during_a_scene_load_wakes_everything()
    {
        using var host = new HeadlessHost();
        GameObject later = null;
        host.Runtime.Scenes.Register(new SceneDefinition("S", (rt, _) =>
        {
            rt.CreateObject("filler").AddComponent<SelfFilling>();
            // Created after the filler, so its Probe shows whether waking carries on past the
            // object that added roots.
            later = rt.CreateObject("later");
            later.AddComponent<Probe>();
        }));
        host.Runtime.Scenes.LoadScene("S");
        host.Step();
        Assert.Equal(3, host.Runtime.Scenes.ActiveScene.RootObjects.Count(o => o.name == "Copy(Clone)"));
        Assert.True(later.GetComponent<Probe>().Awoken);
        Assert.DoesNotContain(host.Runtime.Log.Recent, l => l.StartsWith("Error"));
    }

    [Fact]
    public void A_scene_whose_preparation_fails_still_reaches_the_prepared_mark_and_activates()
    {
        using var host = new HeadlessHost { FailOnFault = false };
        host.Runtime.Scenes.Register(new SceneDefinition("S", (rt, _) => rt.CreateObject("built"), Failing));
        var op = host.Runtime.Scenes.LoadSceneAsync("S");
        op.allowSceneActivation = false;
        host.Step(3);
        // The failure came at 0.3, yet progress still moves on to 0.9, the mark where a load waits
        // for permission to activate.
        Assert.Equal(0.9f, op.progress);
        Assert.Contains(host.Runtime.Log.Recent, l => l.Contains("disk gone"));
        Assert.Equal("IOException in scene.prepare on 'S': disk gone", Assert.Single(host.Faults).ToString());
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.NotNull(host.Find("built"));

        // An iterator runs only as it is enumerated, so the exception comes when the load asks for
        // the value after 0.3, not when Failing is called.
        static IEnumerable<float> Failing(GameRuntime rt)
        {
            yield return 0.3f;
            throw new IOException("disk gone");
        }
    }

    private sealed class Probe : Component
    {
        public bool Awoken;
        protected override void Awake() => Awoken = true;
    }
}

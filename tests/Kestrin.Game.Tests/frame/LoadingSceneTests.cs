/*
 * Runs the game's start-up on a headless host, from the loading scene through to the main scene
 * that replaces it. Two tests call Configure, register their own "MainScene" and then load the
 * scene name Configure returned, which lets them control how preparation advances or fails. The
 * remaining test goes through Start and looks at what the game's own main scene brings along.
 * Scene changes need frames to happen, so the tests step the host until the expected scene or
 * object appears, with a limit of 30 frames.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Frame;

public class LoadingSceneTests
{
    [Fact]
    public void The_game_opens_on_the_loading_scene_which_climbs_to_100_percent_and_hands_over_to_the_main_scene()
    {
        using var host = new HeadlessHost();
        var game = new KestrinGame();
        var first = game.Configure(host.Runtime);
        Assert.Equal("LoadingScene", first);
        // A main scene that takes three frames to prepare, so the climb is visible.
        host.Runtime.Scenes.Register(new SceneDefinition("MainScene", (rt, _) => rt.CreateObject("TowerRoot"),
            _ => new[] { 0.25f, 0.5f, 0.75f }));
        host.Runtime.Scenes.LoadScene(first);
        host.Step();
        Assert.Equal("LoadingScene", host.Runtime.Scenes.ActiveScene.name);

        var texts = new List<string>();
        // Filled together with texts, so entry i of both lists comes from the same frame.
        var heights = new List<float>();
        host.StepUntil(() =>
        {
            var text = host.Find("LoadingText")?.GetComponent<Text>();
            // A frame that repeats the last text adds nothing, and the null check covers frames in
            // which the loading text does not exist.
            if (text != null && (texts.Count == 0 || texts[^1] != text.text))
            {
                texts.Add(text.text);
                heights.Add(host.Find("LoadingImage").transform.LocalPosition.Y);
            }
            return host.Runtime.Scenes.ActiveScene.name == "MainScene";
        }, "the main scene replaced the loading scene", maxFrames: 30);

        // The engine reports preparation as 0 to 0.9; the last frame before the hand-over shows the full bar.
        Assert.Equal(new[] { "0%\nLoading...", "22%\nLoading...", "45%\nLoading...", "67%\nLoading...", "100%\nLoading..." }, texts);
        // Each reported step is scaled by 0.9 and then by the 325 units the bar travels: 0.25
        // gives 0.225 * 325 = 73.125. The percentages are cut, so 67.5 reads 67%.
        Assert.Equal(new[] { 0f, 0.225f * 325, 0.45f * 325, 0.675f * 325, 325f }, heights, new ToleranceComparer(0.01f));
        Assert.NotNull(host.Find("TowerRoot"));
        Assert.Null(host.Find("LoadingSceneManager"));
    }

    [Fact]
    public void The_stand_in_main_scene_brings_the_frame_services_and_the_game_has_its_font()
    {
        using var host = new HeadlessHost();
        host.Start(new KestrinGame());
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.name == "MainScene", "the main scene loaded", maxFrames: 30);
        host.Step();
        Assert.NotNull(host.Runtime.DefaultFont);
        Assert.NotNull(host.Find("ExecutionOrderManager"));
        // The static instance must be the component living in this host's scene, not one left over
        // from another host.
        Assert.Same(host.Find("ExecutionOrderManager").GetComponent<ExecutionOrderManager>(), ExecutionOrderManager.instance);
        Assert.NotNull(ObjectPooler.instance);
        Assert.Equal(host.Runtime, SequenceRunner.instance.Runtime);
        Assert.DoesNotContain(host.Runtime.Log.Recent, l => l.StartsWith("Error"));
    }

    [Fact]
    public void A_main_scene_that_fails_to_prepare_is_logged_and_still_replaces_the_loading_scene()
    {
        // The preparation below throws on purpose, so FailOnFault is switched off for this host.
        using var host = new HeadlessHost { FailOnFault = false };
        var game = new KestrinGame();
        var first = game.Configure(host.Runtime);
        host.Runtime.Scenes.Register(new SceneDefinition("MainScene", (rt, _) => rt.CreateObject("TowerRoot"), Failing));
        host.Runtime.Scenes.LoadScene(first);
        host.StepUntil(() => host.Find("TowerRoot") != null, "the main scene loaded", maxFrames: 30);
        Assert.Contains(host.Runtime.Log.Recent, l => l.Contains("content pack missing"));

        // An iterator body runs only as it is enumerated, so the exception comes after 0.5 has
        // been reported, in the middle of preparation and not when Failing is called.
        static IEnumerable<float> Failing(GameRuntime rt)
        {
            yield return 0.5f;
            throw new FileNotFoundException("content pack missing");
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}

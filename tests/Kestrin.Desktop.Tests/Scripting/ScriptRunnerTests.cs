/*
 * Play parses a script, steps a headless host and calls AfterFrame after each step, so a script
 * line acts on the frame just finished and its input is seen by the next. ButtonScene supplies one
 * button and counts its clicks. Tests judge a run by frames stepped, clicks, screenshots taken and
 * runner.Failure, which stays null when the script succeeds.
 */
using System.Numerics;
using Kestrin.Desktop.Scripting;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Input;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;

namespace Kestrin.Desktop.Tests.Scripting;

/// <summary>Plays scripts against a headless game, frame by frame as the window does.</summary>
public class ScriptRunnerTests
{
    private sealed class ButtonScene : IGameSetup
    {
        public int Clicks;

        public string Configure(GameRuntime runtime)
        {
            runtime.Scenes.Register(new SceneDefinition("Test", (rt, scene) =>
            {
                var canvas = rt.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var b = rt.CreateObject("OkButton", canvas.transform);
                var image = b.AddComponent<Image>();
                image.rectTransform.sizeDelta = new Vector2(200, 100);
                // Offsets count from the canvas centre (540, 960) with y upwards: 540 + 300 = 840
                // and 960 - 700 = 260. The button thus spans x 740 to 940 and y 210 to 310.
                image.rectTransform.anchoredPosition = new Vector2(300, -700); // centre at (840, 260)
                b.AddComponent<Button>().onClick.AddListener(() => Clicks++);
            }));
            return "Test";
        }
    }

    private static (int frames, ScriptRunner runner) Play(HeadlessHost host, string script, List<string> shots = null, Action afterEachFrame = null)
    {
        // Instead of writing a picture, the callback notes the path with the frame count, as in
        // a.png@5; without a list it does nothing.
        var runner = new ScriptRunner(ScriptParser.Parse(script), host.Runtime, p => shots?.Add($"{p}@{host.Runtime.Time.frameCount}"));
        int frames = 0;
        // The limit ends the loop for a script that never finishes, and 1000 frames are then
        // returned.
        while (frames < 1000)
        {
            host.Step();
            frames++;
            // Runs between Step and AfterFrame, so the callback sees the input that frame used,
            // before the script changes it.
            afterEachFrame?.Invoke();
            if (!runner.AfterFrame()) break;
        }
        return (frames, runner);
    }

    [Fact]
    public void Waits_count_frames_and_screenshots_capture_the_frame_just_drawn()
    {
        using var host = new HeadlessHost();
        var game = new ButtonScene();
        host.Start(game);
        int start = host.Runtime.Time.frameCount;
        var shots = new List<string>();
        var (frames, runner) = Play(host, "screenshot a.png\nwait 10\nscreenshot b.png\nwait 0\nscreenshot c.png", shots);
        Assert.Null(runner.Failure);
        // Frame 1 takes a.png and starts the wait; ten more frames make 11. wait 0 costs no frame,
        // so b.png and c.png show the same one.
        Assert.Equal(11, frames);
        Assert.Equal(new[] { $"a.png@{start + 1}", $"b.png@{start + 11}", $"c.png@{start + 11}" }, shots);
    }

    [Fact]
    public void Click_presses_the_element_centre_for_a_frame_then_releases()
    {
        using var host = new HeadlessHost();
        var game = new ButtonScene();
        host.Start(game);
        var positions = new List<Vector2>();
        var (_, runner) = Play(host, "click OkButton\nwait 2", afterEachFrame: () =>
        {
            if (host.Runtime.Input.PointerDown) positions.Add(host.Runtime.Input.PointerPosition);
        });
        Assert.Null(runner.Failure);
        Assert.Equal(1, game.Clicks);
        // A single entry proves the pointer was down for one frame only.
        Assert.Equal(new[] { new Vector2(840, 260) }, positions);
    }

    [Fact]
    public void Press_and_release_by_position_also_click()
    {
        using var host = new HeadlessHost();
        var game = new ButtonScene();
        host.Start(game);
        // (800, 250) lies on the button and (10, 10) does not, so one click is counted.
        Play(host, "press 800 250\nrelease\npress 10 10\nrelease");
        Assert.Equal(1, game.Clicks);
    }

    [Fact]
    public void Keys_reach_the_game_and_text_fields_see_backspace_and_return()
    {
        using var host = new HeadlessHost();
        host.Start(new ButtonScene());
        var seen = new List<string>();
        int escapes = 0;
        Play(host, "type ab\nkey Backspace\nkey Return\nkey Escape", afterEachFrame: () =>
        {
            if (host.Runtime.Input.TypedText.Length > 0) seen.Add(host.Runtime.Input.TypedText);
            if (host.Runtime.Input.GetKeyDown(KeyCode.Escape)) escapes++;
        });
        // Each entry is one frame's text: a whole type line arrives together, Backspace and Return
        // come as characters, and Escape adds none.
        Assert.Equal(new[] { "ab", "\b", "\n" }, seen);
        Assert.Equal(1, escapes);
    }

    [Fact]
    public void Quit_ends_the_script_before_later_lines()
    {
        using var host = new HeadlessHost();
        var game = new ButtonScene();
        host.Start(game);
        var (frames, runner) = Play(host, "wait 3\nquit\nclick OkButton");
        Assert.Null(runner.Failure);
        Assert.Equal(1 + 3, frames); // the first frame is drawn before the first line runs
        Assert.Equal(0, game.Clicks);
    }

    [Theory]
    [InlineData("click Missing", "no active object named 'Missing'")]
    [InlineData("click Canvas\nclick Nowhere", "no active object named 'Nowhere'")]
    public void A_missing_element_fails_the_script_with_its_line(string script, string fragment)
    {
        using var host = new HeadlessHost();
        host.Start(new ButtonScene());
        var (_, runner) = Play(host, script);
        Assert.NotNull(runner.Failure);
        Assert.Contains(fragment, runner.Failure);
        // The bad line is last in each script, so the number of lines is its line number; click
        // Canvas before it succeeds, though the canvas has no Button.
        Assert.Contains($"line {script.Split('\n').Length}", runner.Failure);
    }

    [Fact]
    public void A_failing_screenshot_fails_the_script()
    {
        using var host = new HeadlessHost();
        host.Start(new ButtonScene());
        // Built without Play to check the first AfterFrame itself: it must turn the exception into
        // Failure and return false with wait 5 still to come.
        var runner = new ScriptRunner(ScriptParser.Parse("screenshot x.png\nwait 5"), host.Runtime, _ => throw new IOException("disk full"));
        host.Step();
        Assert.False(runner.AfterFrame());
        Assert.Contains("disk full", runner.Failure);
    }
}

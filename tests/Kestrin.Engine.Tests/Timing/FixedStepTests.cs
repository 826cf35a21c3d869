/*
 * Checks how many fixed steps a run of frames yields and how long a key press stays visible inside
 * and outside them. Each test starts its own host and runs it frame by frame. The tests with
 * counters run one frame first, so that the components are started before the time scale or the
 * input changes.
 */
using Kestrin.Engine.Input;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Timing;

public class FixedStepTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public List<int> EscapeSteps = new();
        protected override void FixedUpdate()
        {
            Steps++;
            if (Runtime.Input.GetKeyDown(KeyCode.Escape)) EscapeSteps.Add(Steps);
        }
    }

    /// <summary>
    /// Frames last 1/60 s here, so 60 frames at scale 0.3 make 0.3 s of game time, or 15 steps of
    /// 0.02 s; scale 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.3f, 60, 15)]
    [InlineData(0.3f, 600, 150)]
    [InlineData(0.5f, 120, 50)]
    [InlineData(0f, 60, 0)]
    public void Fixed_steps_come_every_two_hundredths_of_game_time(float timeScale, int frames, int expectedSteps)
    {
        using var host = TestGame.Start();
        var c = host.Runtime.CreateObject("c").AddComponent<StepCounter>();
        host.Step(); // started; steps count from here
        c.Steps = 0;
        host.Runtime.Time.timeScale = timeScale;
        host.Step(frames);
        Assert.Equal(expectedSteps, c.Steps);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]   // some frames have no step
    [InlineData(0.05f, 1f)]      // some frames have two or three steps
    [InlineData(1f / 60f, 0.1f)] // a step only every twelve frames
    public void A_key_press_is_seen_by_every_component_in_exactly_one_fixed_step(float frameDelta, float timeScale)
    {
        using var host = TestGame.Start(frameDelta: frameDelta);
        var a = host.Runtime.CreateObject("a").AddComponent<StepCounter>();
        var b = host.Runtime.CreateObject("b").AddComponent<StepCounter>();
        host.Step();
        host.Runtime.Time.timeScale = timeScale;
        host.PressKey(KeyCode.Escape);
        // Thirty frames leave room for at least two steps even in the slowest case (30 / 600 s =
        // 0.05 s), so a press that lingered would be recorded twice.
        host.Step(30);
        Assert.Single(a.EscapeSteps);
        // Both counters started in the same frame, so equal numbers mean the same step.
        Assert.Equal(a.EscapeSteps, b.EscapeSteps);
    }

    [Fact]
    public void Outside_the_fixed_step_a_key_press_is_seen_in_its_frame_only()
    {
        using var host = TestGame.Start();
        var input = host.Runtime.Input;
        input.FeedKeyTap(KeyCode.Escape);
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Escape));
        Assert.True(input.GetKeyDown(KeyCode.Escape)); // reading does not use it up
        host.Step();
        Assert.False(input.GetKeyDown(KeyCode.Escape));
    }
}

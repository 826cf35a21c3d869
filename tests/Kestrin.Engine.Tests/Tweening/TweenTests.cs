/*
 * Checks how tweens advance, chain, loop and stop when a headless host is stepped by hand. Each
 * test gets its own host from Game, builds tweens on a transform or component, advances the host
 * and compares the values with the expected point on the timeline. The frame counts rest on a step
 * of 1/60 second, so a tween of 0.5 seconds takes 30 steps. The moves name no ease and run
 * linearly, which is why half the time gives half the distance.
 */
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.Tweening;

namespace Kestrin.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. The expected values rely on the new
    /// object standing at the origin.
    /// </summary>
    private static (Kestrin.Engine.Hosting.HeadlessHost, Transform) Game()
    {
        var host = TestGame.Start();
        return (host, host.Runtime.CreateObject("mover").transform);
    }

    [Fact]
    public void A_move_passes_its_midpoint_halfway_and_lands_on_its_end_with_one_completion_call()
    {
        var (host, t) = Game();
        // A deconstructed tuple cannot be declared with using, so a second variable takes on the
        // disposal at the end of the test.
        using var _ = host;
        int completed = 0;
        t.MoveTo(new Vector3(10, 20, 0), 0.5f).OnComplete(() => completed++);
        host.Step(15);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.Equal(10f, t.Position.Y, 3);
        // This reaches frame 29 of 30, the last one on which the callback must still be silent.
        host.Step(14);
        Assert.Equal(0, completed);
        host.Step();
        Assert.Equal(new Vector3(10, 20, 0), t.Position);
        Assert.Equal(1, completed);
        host.Step(5);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_the_delay_ends()
    {
        var (host, t) = Game();
        using var _ = host;
        // The delay takes 15 frames and the move another 30, so the tween ends on frame 45.
        t.MoveXTo(10, 0.5f).Delay(0.25f);
        host.Step(10);
        t.Position = new Vector3(4, 0, 0); // moved by something else during the delay
        host.Step(5);
        Assert.Equal(4f, t.Position.X, 3);
        // Halfway from 4 to 10 is 7; a start value read when the tween was created would give 5
        // here.
        host.Step(15);
        Assert.Equal(7f, t.Position.X, 2);
        host.Step(15);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void Then_starts_the_next_tween_when_the_first_ends_and_the_chain_keeps_its_total_length()
    {
        var (host, t) = Game();
        using var _ = host;
        bool done = false;
        // The callback hangs on what Then returns, so it belongs to the whole chain and fires on
        // frame 60, not on frame 30.
        t.MoveXTo(10, 0.5f).Then(t.MoveYTo(10, 0.5f)).OnComplete(() => done = true);
        host.Step(30);
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(0f, t.Position.Y, 3);
        host.Step(15);
        Assert.Equal(5f, t.Position.Y, 2);
        host.Step(14);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(10, 10, 0), t.Position);
    }

    /// <summary>
    /// Two yoyo rounds end back at the start and three end at the target, while a restarted round
    /// ends at the target.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    public void Loops_repeat_from_the_start_or_back_and_forth(LoopType type, int loops, float end)
    {
        var (host, t) = Game();
        using var _ = host;
        int completed = 0;
        t.MoveXTo(10, 0.5f).Loop(loops, type).OnComplete(() => completed++);
        host.Step(45); // in the middle of the second round
        Assert.Equal(type == LoopType.Restart ? 5f : 5f, t.Position.X, 2);
        // The rest is 15 frames for two loops and 45 for three, which makes 30 frames per loop in
        // total.
        host.Step(30 * loops - 45);
        Assert.Equal(end, t.Position.X, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_loop_for_ever_keeps_running_until_killed()
    {
        var (host, t) = Game();
        using var _ = host;
        int completed = 0;
        var tw = t.RotateTo(90, 0.25f).Loop(-1, LoopType.Yoyo).OnComplete(() => completed++);
        // 600 frames hold 40 rounds of 15 frames, and a loop count of -1 must outlast them without
        // a completion call.
        host.Step(600);
        Assert.True(tw.IsActive);
        Assert.InRange(t.LocalRotation, 0f, 90f);
        tw.Kill();
        host.Step();
        Assert.False(tw.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end_and_calls_back()
    {
        var (host, t) = Game();
        using var _ = host;
        int a = 0, b = 0;
        var first = t.MoveXTo(10, 1f).OnComplete(() => a++);
        host.Step(30);
        first.Kill();
        host.Step(60);
        Assert.Equal(5f, t.Position.X, 2);
        Assert.Equal(0, a);

        var second = t.ScaleTo(3f, 1f).OnComplete(() => b++);
        host.Step(10);
        // No step follows, so the jump to the end and the callback have to happen inside Kill
        // itself.
        second.Kill(complete: true);
        Assert.Equal(new Vector3(3, 3, 3), t.LocalScale);
        Assert.Equal(1, b);
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_leaves_other_targets_running()
    {
        var (host, t) = Game();
        using var _ = host;
        var other = host.Runtime.CreateObject("other").transform;
        t.MoveXTo(10, 1f);
        t.RotateTo(45, 1f);
        other.MoveXTo(10, 1f);
        host.Step(30);
        Assert.Equal(2, t.KillTweens());
        host.Step(30);
        Assert.Equal(5f, t.Position.X, 2);
        Assert.Equal(10f, other.Position.X);
        host.Runtime.Tweens.KillAll();
        Assert.False(host.Runtime.Tweens.IsTweening(other));
    }

    [Fact]
    public void Tweens_follow_the_time_scale_unless_told_to_run_in_real_time()
    {
        var (host, t) = Game();
        using var _ = host;
        var real = host.Runtime.CreateObject("real").transform;
        host.Runtime.Time.timeScale = 0.5f;
        t.MoveXTo(10, 1f);
        // SetUpdate(true) takes this tween off the scaled clock: 60 frames are a full second for
        // it, but half a second for the other.
        real.MoveXTo(10, 1f).SetUpdate(true);
        host.Step(60);
        Assert.Equal(5f, t.Position.X, 2);
        Assert.Equal(10f, real.Position.X);
        host.Runtime.Time.timeScale = 0f;
        host.Step(60);
        Assert.Equal(5f, t.Position.X, 2);
    }

    [Fact]
    public void Colour_alpha_and_camera_size_tweens_reach_their_ends()
    {
        var (host, t) = Game();
        using var _ = host;
        var sprite = t.gameObject.AddComponent<Kestrin.Engine.Rendering.SpriteRenderer>();
        var image = host.Runtime.CreateObject("img").AddComponent<Kestrin.Engine.UI.Image>();
        var cam = host.Runtime.CreateObject("cam").AddComponent<Kestrin.Engine.Rendering.Camera>();
        sprite.ColorTo(Mathematics.Color.Red, 0.5f);
        image.FadeTo(0.25f, 0.5f, Ease.OutQuart);
        cam.OrthoSizeTo(8f, 0.5f, Ease.InOutQuad);
        host.Step(15);
        Assert.Equal(0.5f, sprite.color.g, 2);
        // The expected 6.5 lies halfway between a starting size of 5 and 8. InOutQuad passes its
        // midpoint at half time, so the eased tween can be checked there like a linear one.
        Assert.Equal(8f - 3f * 0.5f, cam.orthographicSize, 2);
        host.Step(15);
        Assert.Equal(Mathematics.Color.Red, sprite.color);
        Assert.Equal(0.25f, image.color.a);
        Assert.Equal(8f, cam.orthographicSize);
    }

    [Fact]
    public void A_rotation_shake_wobbles_and_settles_back_where_it_started()
    {
        var (host, t) = Game();
        using var _ = host;
        t.LocalRotation = 30;
        t.ShakeRotation(0.5f, 20f);
        float maxOff = 0;
        // The peak is gathered over 29 frames only, because the offset must be gone on the
        // thirtieth. The lower bound of 5 proves a visible wobble, and the upper bound is the
        // strength passed in.
        for (int i = 0; i < 29; i++) { host.Step(); maxOff = MathF.Max(maxOff, MathF.Abs(t.LocalRotation - 30)); }
        host.Step();
        Assert.InRange(maxOff, 5f, 20f);
        Assert.Equal(30f, t.LocalRotation);
    }

    [Fact]
    public void Finishing_animations_runs_whole_chains_to_their_ends()
    {
        var (host, t) = Game();
        using var _ = host;
        bool done = false;
        t.MoveXTo(10, 1f).Then(t.MoveYTo(5, 1f)).OnComplete(() => done = true);
        // The second move starts only when the first ends, so finishing just the tweens that run
        // at the time of the call would leave Y at 0.
        host.FinishAnimations();
        Assert.True(done);
        Assert.Equal(new Vector3(10, 5, 0), t.Position);
    }
}

/*
 * Checks how AdvancedAnimator walks through a list of sprites: its speed, the part it loops over,
 * the callbacks of its frames and its behaviour when switched off and on. Animated builds a host
 * holding one animator, and the tests step that host, one step being 1/60 s. GetIndex tells which
 * frame was reached, while Shown reads what is really displayed, which can lag one step behind.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Tests.Frame;

public class AdvancedAnimatorTests
{
    /// <summary>
    /// Six sprites named by their position, so that a displayed name can be matched to an index.
    /// </summary>
    private static readonly Sprite[] Frames = Enumerable.Range(0, 6)
        .Select(i => Sprite.Create(new Texture2D(8, 8, null, "frame" + i), 100f, "frame" + i)).ToArray();

    /// <summary>
    /// The animator is created inside the scene callback, which has run by the time Loaded returns,
    /// so the captured variable is set. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost host, AdvancedAnimator animator) Animated(float speed, bool onImage = false)
    {
        AdvancedAnimator animator = null;
        var host = PlayScene.Loaded((rt, _) =>
        {
            var o = rt.CreateObject("Enemy");
            if (onImage) o.AddComponent<Image>(); else o.AddComponent<SpriteRenderer>();
            animator = o.AddComponent<AdvancedAnimator>();
            animator.animationResources = Frames;
            animator.imageSpeed = speed;
            animator.spriteOrImage = !onImage;
        });
        return (host, animator);
    }

    /// <summary>
    /// The flag says which component holds the picture; the result is null as long as no sprite is
    /// set.
    /// </summary>
    private static string Shown(AdvancedAnimator a) =>
        (a.spriteOrImage ? a.GetComponent<SpriteRenderer>().sprite : a.GetComponent<Image>().sprite)?.name;

    [Fact]
    public void A_part_loops_at_its_speed_in_real_time_even_in_slow_motion()
    {
        var (host, animator) = Animated(10);
        using var _ = host;
        animator.SetPlayPart(0, 2);
        host.Runtime.Time.timeScale = 0.3f;
        var changes = new List<(int frame, int index)>();
        for (int f = 0; f < 40; f++)
        {
            int before = animator.GetIndex();
            host.Step();
            if (animator.GetIndex() != before) changes.Add((f, animator.GetIndex()));
        }
        // Seven changes six frames apart span 36 of the 40 frames. At a time scale of 0.3, scaled
        // time would put 20 frames between changes.
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0, 1 }, changes.Select(c => c.index));
        // 0.1 s between changes: six frames of 1/60 s.
        Assert.All(changes.Zip(changes.Skip(1)), pair => Assert.Equal(6, pair.Second.frame - pair.First.frame));
        host.Step(); // each frame draws the frame reached before it
        Assert.Equal("frame" + animator.GetIndex(), Shown(animator));
    }

    [Fact]
    public void At_speed_zero_a_chosen_frame_is_shown_and_kept_and_its_callback_runs_once()
    {
        var (host, animator) = Animated(0, onImage: true);
        using var _ = host;
        host.Step();
        int calls = 0;
        animator.frameEvents[3] = () => calls++;
        animator.SetIndex(3);
        host.Step(10);
        Assert.Equal(3, animator.GetIndex());
        Assert.Equal("frame3", Shown(animator));
        // The ten steps stay on frame 3, so one call means that the callback belongs to reaching a
        // frame, not to showing it.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Above_60_frames_a_second_the_animation_advances_every_frame_and_calls_each_frames_callback()
    {
        var (host, animator) = Animated(120);
        using var _ = host;
        var reached = new List<int>();
        for (int i = 0; i < Frames.Length; i++)
        {
            // A copy per pass is needed: the callbacks would otherwise share i and all report 6.
            int frame = i;
            animator.frameEvents[i] = () => reached.Add(frame);
        }
        // A speed of 120 asks for two frames per step, yet the animation moves one, so no callback
        // is skipped and 8 steps give 8 entries.
        host.Step(8);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 0, 1, 2 }, reached);
    }

    [Fact]
    public void Becoming_active_again_replays_the_whole_list_and_drops_earlier_callbacks()
    {
        var (host, animator) = Animated(0);
        using var _ = host;
        // The part is narrowed first, so that the reset to 0 and 5 below can be seen.
        animator.SetPlayPart(1, 2);
        bool called = false;
        animator.frameEvents[4] = () => called = true;
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.Equal((0, 5), (animator.partIndexStart, animator.partIndexEnd));
        // Reaching frame 4 would run the callback if it had survived the reactivation.
        animator.SetIndex(4);
        Assert.False(called);
    }

    [Fact]
    public void A_part_moved_below_the_current_frame_wraps_to_its_start_instead_of_running_off_the_list()
    {
        var (host, animator) = Animated(120);
        using var _ = host;
        animator.SetIndex(4);
        // Frame 4 already lies beyond the new end of 2. A check that only looked for the index
        // being equal to the end would miss it and run past the six sprites.
        animator.SetPlayPart(0, 2);
        host.Step(4);
        Assert.InRange(animator.GetIndex(), 0, 2);
    }

    [Fact]
    public void Frames_can_be_set_before_the_object_was_ever_active()
    {
        using var host = PlayScene.Loaded();
        var o = host.Runtime.CreateObject("Later");
        // Switched off before the animator is added, so the animator has never woken when SetIndex
        // runs. The call itself must then size frameEvents and show the sprite.
        o.SetActive(false);
        o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<AdvancedAnimator>();
        animator.animationResources = Frames;
        animator.SetIndex(2);
        Assert.Equal("frame2", o.GetComponent<SpriteRenderer>().sprite.name);
        Assert.Equal(Frames.Length, animator.frameEvents.Length);
    }
}

/*
 * Checks the typing animation, which writes a string into a Text component a few characters at a
 * time. A single typing runs on its own numbered object below the manager object and is cleaned up
 * at its end, while queued typings share one object per group name and run one after another. The
 * groups are kept in a static dictionary that outlives the host, so it is cleared before and after
 * a test. Tests start typings through TypingAnimationManager, step the host and read the text
 * back.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Tests.Frame;

public sealed class TypingAnimationTests : IDisposable
{
    private readonly HeadlessHost _host;

    public TypingAnimationTests()
    {
        // Cleared before the scene loads, so no group from another test makes a new line wait.
        TypingAnimationManager.TypingAnimationDictionaryForQueue.Clear();
        _host = PlayScene.Loaded();
    }

    public void Dispose()
    {
        TypingAnimationManager.TypingAnimationDictionaryForQueue.Clear();
        _host.Dispose();
    }

    private Text NewText(string name, string initial = "")
    {
        var t = _host.Runtime.CreateObject(name).AddComponent<Text>();
        t.text = initial;
        return t;
    }

    /// <summary>Steps until the text stops changing for a while, noting every length it showed.</summary>
    private List<int> LengthsWhileTyping(Text text, int maxFrames = 600)
    {
        // The starting length is the first entry, so characters typed before the first step are
        // counted too.
        var lengths = new List<int> { text.text.Length };
        // Runs all maxFrames frames without leaving early, so the caller must allow enough of them
        // for the whole text.
        for (int f = 0; f < maxFrames; f++)
        {
            _host.Step();
            if (text.text.Length != lengths[^1]) lengths.Add(text.text.Length);
        }
        return lengths;
    }

    private static string Letters(int n) => new('x', n);

    /// <summary>
    /// The expected values follow 1 + length / 50 with the fraction cut: 49 gives 1, 50 gives 2,
    /// and 101 and 120 both give 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(100, 3)]
    [InlineData(101, 3)]
    [InlineData(120, 3)]
    public void Long_texts_type_several_characters_a_step(int length, int perStep) =>
        Assert.Equal(perStep, TypingAnimation.CharactersPerStep(length));

    [Fact]
    public void A_101_character_text_types_three_a_step_with_two_in_the_last()
    {
        var text = NewText("Story");
        TypingAnimationManager.StartTypingAnimation(Letters(101), 0.05f, TYPING_MODE.EACHCHARTIME, true, text);
        var lengths = LengthsWhileTyping(text, 150);
        // 33 steps of three reach 99 and one more adds the last two. At 0.05 s, or three frames, a
        // step, this takes about 99 frames of the 150 allowed. The leading 3 is already on screen
        // when the helper takes its first length.
        Assert.Equal(Enumerable.Range(1, 33).Select(i => i * 3).Append(101), lengths);
    }

    [Fact]
    public void A_fixed_time_of_2_seconds_over_40_characters_waits_a_twentieth_of_a_second_a_step_and_then_cleans_up()
    {
        var text = NewText("Notice", "Hello ");
        // FIXEDTIME spreads the 2 s over the steps. 40 characters go one at a time, so a step
        // waits 2 / 40 = 0.05 s, which is three frames.
        int id = TypingAnimationManager.StartTypingAnimation(Letters(40), 2f, TYPING_MODE.FIXEDTIME, false, text);
        Assert.Equal("Hello x", text.text); // the first step is typed at once, after the text already there
        var typingObject = _host.Find(TypingAnimationManager.SingleObjectPrefix + id);
        Assert.Equal(TypingAnimationManager.ManagerObjectName, typingObject.transform.Parent.gameObject.name);

        var changeFrames = new List<int>();
        // The remaining 39 steps of three frames take 117 frames; the rest up to 130 leaves room
        // for the clean-up.
        for (int f = 1; f <= 130; f++)
        {
            int before = text.text.Length;
            _host.Step();
            if (text.text.Length != before) changeFrames.Add(f);
        }
        // 39 and not 40, because the first character was typed by the start call itself.
        Assert.Equal(39, changeFrames.Count);
        Assert.All(changeFrames.Zip(changeFrames.Skip(1)), p => Assert.Equal(3, p.Second - p.First)); // 0.05 s
        Assert.Equal("Hello " + Letters(40), text.text);
        Assert.True(typingObject.IsDestroyed);
    }

    [Fact]
    public void Each_single_typing_gets_the_next_id()
    {
        var a = TypingAnimationManager.StartTypingAnimation("ab", 0.1f, TYPING_MODE.EACHCHARTIME, true, NewText("A"));
        var b = TypingAnimationManager.StartTypingAnimation("cd", 0.1f, TYPING_MODE.EACHCHARTIME, true, NewText("B").gameObject);
        // Only the distance between the ids is checked, so the test does not depend on where the
        // numbering begins. The second call also covers passing a GameObject instead of its Text.
        Assert.Equal(a + 1, b);
        Assert.NotNull(_host.Find(TypingAnimationManager.SingleObjectPrefix + a));
        Assert.NotNull(_host.Find(TypingAnimationManager.SingleObjectPrefix + b));
    }

    [Fact]
    public void Texts_queued_in_one_group_type_one_after_the_other_on_the_groups_object()
    {
        var first = NewText("Line1");
        var second = NewText("Line2");
        var third = NewText("Line3");
        TypingAnimationManager.StartTypingAnimationQueue("abcd", 0.05f, TYPING_MODE.EACHCHARTIME, true, first, "dialog");
        TypingAnimationManager.StartTypingAnimationQueue("efgh", 0.05f, TYPING_MODE.EACHCHARTIME, true, second, "dialog");
        Assert.Equal("a", first.text);
        Assert.Equal("", second.text);
        _host.Step(3);
        // After three frames the first line, which needs about nine, is still being typed, so this
        // line joins a group that is already running.
        TypingAnimationManager.StartTypingAnimationQueue("ijkl", 0.05f, TYPING_MODE.EACHCHARTIME, true, third, "dialog");

        _host.StepUntil(() => first.text == "abcd", "the first line was typed", 60);
        Assert.Equal("", second.text);
        _host.StepUntil(() => second.text.Length > 0, "the second line started", 60);
        Assert.Equal("", third.text);
        // The group's object bears the plain group name, without the prefix that single typings
        // use.
        Assert.Equal("dialog", _host.Find(TypingAnimationManager.ManagerObjectName).transform.GetChild(0).gameObject.name);
        _host.StepUntil(() => second.text == "efgh", "the second line was typed", 60);
        _host.StepUntil(() => third.text == "ijkl", "the third line was typed", 60);
        _host.StepUntil(() => !TypingAnimationManager.TypingAnimationDictionaryForQueue.ContainsKey("dialog"), "the group ended", 60);
        // The wait above ends as soon as the dictionary entry is gone; one more frame lets the
        // group's object disappear as well.
        _host.Step();
        Assert.Null(_host.Find("dialog"));
    }

    [Fact]
    public void Stopping_a_group_drops_what_waits_and_clears_the_text_while_the_current_typing_goes_on()
    {
        var first = NewText("Line1");
        var second = NewText("Line2");
        TypingAnimationManager.StartTypingAnimationQueue("abcdef", 0.05f, TYPING_MODE.EACHCHARTIME, true, first, "dialog");
        TypingAnimationManager.StartTypingAnimationQueue("ghij", 0.05f, TYPING_MODE.EACHCHARTIME, true, second, "dialog");
        _host.Step(4);
        // Takes the second line out of the queue and empties the first text at once, but leaves
        // the running typing alone.
        TypingAnimationManager.StopTypingAnimationQueue(_host.Runtime, "dialog", clearText: true);
        Assert.Equal("", first.text);
        _host.Step(60);
        // The whole line returns although its beginning was cleared, so a step writes the text
        // from its start and does not append to what is shown.
        Assert.Equal("abcdef", first.text);
        Assert.Equal("", second.text);
        Assert.Null(_host.Find("dialog"));
    }

    [Fact]
    public void Stopping_a_single_typing_with_clear_empties_its_text_and_the_typing_goes_on()
    {
        var text = NewText("Notice");
        int id = TypingAnimationManager.StartTypingAnimation("abcdef", 0.05f, TYPING_MODE.EACHCHARTIME, true, text);
        _host.Step(4);
        // Clearing does not end the typing: the next step fills the text again. Six characters
        // need about 15 frames in all, so 30 more are plenty.
        TypingAnimationManager.StopTypingAnimation(_host.Runtime, id, clearText: true);
        Assert.Equal("", text.text);
        _host.Step(30);
        Assert.Equal("abcdef", text.text);
    }

    [Fact]
    public void A_group_left_behind_by_a_scene_load_starts_over_in_the_next_scene()
    {
        TypingAnimationManager.StartTypingAnimationQueue("abcdefgh", 0.05f, TYPING_MODE.EACHCHARTIME, true, NewText("Old"), "dialog");
        // The reload takes away the object that was typing, while the group's static entry can
        // remain. The new line must not wait behind the old one, which will never finish.
        _host.Runtime.Scenes.LoadScene(PlayScene.Name);
        _host.Step();
        var fresh = NewText("New");
        TypingAnimationManager.StartTypingAnimationQueue("xyz", 0.05f, TYPING_MODE.EACHCHARTIME, true, fresh, "dialog");
        _host.StepUntil(() => fresh.text == "xyz", "the new scene's line was typed", 60);
    }
}

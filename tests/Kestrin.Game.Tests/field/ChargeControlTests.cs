/*
 * Plays the field scene frame by frame with pointer and key input, then reads the attack system
 * and the timing bar to see whether a charge runs, is called off or ends in a dash. The number of
 * frames held decides the level: ten frames give 0.2. Escape opens the quit question, which the
 * popup tests use to block the field. The two colour tests need no game and call
 * TimingGraph.ColourAt directly.
 */
using Kestrin.Engine.Input;
using Kestrin.Engine.Mathematics;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Field;

/// <summary>How the charge starts and ends from every control a desktop player has: the mouse, the keys, Escape.</summary>
public class ChargeControlTests
{
    private static void Escape(FieldGame game)
    {
        // The tap is only queued here; the frames after it let the game read it and open the popup
        // before a caller looks.
        game.Host.Runtime.Input.FeedKeyTap(KeyCode.Escape);
        game.Step(3);
    }

    [Fact]
    public void Escape_during_a_charge_calls_the_charge_off_and_after_Cancel_the_next_press_charges_from_empty()
    {
        using var game = new FieldGame();
        game.Press();
        game.Step(20);
        Assert.True(game.Attack.IsCharging);

        Escape(game);
        Assert.True(PopupManager.instance.IsOpen(objectIndex.messagePopup), "the quit question is not shown");
        Assert.False(game.Attack.IsCharging, "the bar keeps charging under the quit question");
        // A height of zero shows that the level was emptied, not merely frozen where it stood.
        Assert.Equal(0, game.Attack.timingBar.transform.LocalScale.Y);
        Assert.True(game.Attack.downUi.activeSelf && game.Attack.aboveUi.activeSelf, "the menus stay hidden after the charge was called off");

        // The finger that pressed is lifted under the popup: nothing happens, no dash.
        game.Release();
        game.Host.Click("MessageCancelButton");
        game.Step(40);
        Assert.False(game.Attack.isJumped);
        Assert.False(game.Attack.IsCharging);

        // Ten frames from empty give exactly 0.2. Anything left of the twenty frames charged
        // before Escape would push the level above that.
        game.ChargeAndRelease(10);
        Assert.True(game.Attack.isJumped);
        Assert.Equal(0.2f, game.Bar.timing, 5);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Return)]
    public void A_held_key_is_a_finger_on_the_field_it_charges_and_letting_go_dashes(KeyCode key)
    {
        using var game = new FieldGame();
        var input = game.Host.Runtime.Input;
        // Unlike a tap, the key stays down until it is fed false. Ten frames then reach 0.2, the
        // same level that ten frames of pointer hold give.
        input.FeedKey(key, true);
        game.Step(10);
        Assert.True(game.Attack.IsCharging);
        Assert.Equal(0.2f, game.Bar.timing, 5);
        input.FeedKey(key, false);
        game.Step();
        Assert.True(game.Attack.isJumped);
        Assert.False(game.Attack.IsCharging);
    }

    [Fact]
    public void A_held_key_does_nothing_while_a_popup_is_open()
    {
        using var game = new FieldGame();
        Escape(game);
        Assert.True(PopupManager.instance.IsOpen(objectIndex.messagePopup));
        var input = game.Host.Runtime.Input;
        // Both the press and the release happen under the popup, so neither may start a charge or
        // cause a dash.
        input.FeedKey(KeyCode.Space, true);
        game.Step(10);
        input.FeedKey(KeyCode.Space, false);
        game.Step();
        Assert.False(game.Attack.IsCharging);
        Assert.False(game.Attack.isJumped);
    }

    /// <summary>
    /// A best score of 0 marks a new player. The release hides the hint in the first row, and in
    /// the second it was never shown.
    /// </summary>
    [Theory]
    [InlineData(0d, true)]
    [InlineData(120d, false)]
    public void The_first_time_hint_shows_until_a_new_player_releases(double best, bool shown)
    {
        using var game = new FieldGame(prepare: d => d.realHighscore = best);
        game.Step();
        Assert.Equal(shown, game.Attack.chargeHint.activeSelf);
        game.ChargeAndRelease(10);
        Assert.False(game.Attack.chargeHint.activeSelf);
    }

    /// <summary>
    /// At the pace of 0.2 per ten frames, 50 frames come to 1.0, inside the correct window, while
    /// 30 come to 0.6 and fall short.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(30, false)]
    public void A_correct_release_shows_the_perfect_word_and_it_goes_away_with_the_flash(int steps, bool correct)
    {
        using var game = new FieldGame();
        game.ChargeAndRelease(steps);
        Assert.Equal(correct, game.Attack.perfectWord.activeSelf);
        game.Step(70);
        Assert.False(game.Attack.perfectWord.activeSelf);
    }

    /// <summary>
    /// The last row samples 0.97, just under the window start of 0.98 passed below, so it still
    /// expects red and not gold.
    /// </summary>
    [Theory]
    [InlineData(0f, "#4AE08A")]
    [InlineData(0.5f, "#FFB53A")]
    [InlineData(0.97f, "#FF3F58")]
    public void The_fill_colour_follows_the_level(float value, string hex)
    {
        var expected = Color.FromHex(hex);
        var c = TimingGraph.ColourAt(value, 0.98f, 0);
        // Takes the largest difference of the three channels, so one wrong channel is enough to
        // fail. The tolerance of 0.05 is about 13 steps of 255.
        float off = MathF.Max(MathF.Abs(expected.r - c.r), MathF.Max(MathF.Abs(expected.g - c.g), MathF.Abs(expected.b - c.b)));
        Assert.True(off < 0.05f, $"{c} is not {hex}");
    }

    [Fact]
    public void Inside_the_correct_window_the_fill_turns_gold()
    {
        var c = TimingGraph.ColourAt(0.99f, 0.98f, 0);
        // The green bound is what tells gold from the red just below the window: #FF3F58 has a
        // green of about 0.25.
        Assert.True(c.r > 0.95f && c.g > 0.9f && c.b > 0.6f, $"{c} is not the gold of the correct window");
    }
}

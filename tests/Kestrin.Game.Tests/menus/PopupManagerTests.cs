/*
 * Pins down how PopupManager opens, stacks, closes and pauses, and how Escape and the message
 * popup behave on top of it. Each test builds its own PopupFixture, calls the manager directly,
 * and steps frames where an animation matters. Closing has two stages: HidePopup at once updates
 * the open flags, the count, the back panel and the close hook, while the object is deactivated
 * about half a second later. Assertions placed before WaitForAnimations therefore check the first
 * stage and those after it the second.
 */
using Kestrin.Engine.Objects;
using System.Numerics;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Menus;

public class PopupManagerTests
{
    [Fact]
    public void Closing_the_first_of_two_open_popups_keeps_the_dim_panel_until_the_second_closes()
    {
        using var f = new PopupFixture();
        f.Manager.Popup(0, null, true);
        f.Manager.Popup(1, new[] { "x" }, true);
        f.WaitForAnimations();

        // Closes the popup opened first, so the count goes from 2 to 1 and the panel has to stay
        // for the other one.
        f.Manager.HidePopup(0, true);
        f.WaitForAnimations();
        Assert.True(f.BackPanelShown);
        Assert.False(f.Object(0).activeSelf);
        Assert.True(f.Object(1).activeSelf);
        // A full scale shows that the shrink ran on popup 0 alone.
        Assert.Equal(Vector3.One, f.Object(1).transform.LocalScale);
        Assert.Equal(1, f.Manager.PopupActiveCount());

        f.Manager.HidePopup(1, true);
        // No frame has run since HidePopup: the panel goes at once, while the popup still needs
        // its animation before it is inactive.
        Assert.False(f.BackPanelShown);
        f.WaitForAnimations();
        Assert.False(f.Object(1).activeSelf);
    }

    [Fact]
    public void The_dim_panel_lies_just_under_the_topmost_popup_and_moves_back_down_when_it_closes()
    {
        using var f = new PopupFixture();
        // Siblings later in the list are drawn over earlier ones. The test compares positions
        // relative to each other, because moving the panel shifts the absolute indexes.
        int Index(GameObject o) => o.transform.GetSiblingIndex();
        var shade = f.Manager.backPanel;
        f.Manager.Popup(0, null, true);
        Assert.Equal(Index(f.Object(0)) - 1, Index(shade));

        // A second popup over the first dims the first one too.
        f.Manager.Popup(2, null, true);
        Assert.Equal(Index(f.Object(2)) - 1, Index(shade));
        Assert.True(Index(f.Object(0)) < Index(shade));

        f.Manager.HidePopup(2, true);
        // Checked without a step, so the panel has to move inside HidePopup itself.
        Assert.Equal(Index(f.Object(0)) - 1, Index(shade));
        Assert.True(f.BackPanelShown);
    }

    [Fact]
    public void A_popup_reopened_during_its_close_animation_ends_open_and_shown()
    {
        using var f = new PopupFixture();
        f.Manager.Popup(2, null, true);
        f.WaitForAnimations();

        f.Manager.HidePopup(2, true);
        f.Host.Step(15); // a quarter of a second into the shrink
        Assert.True(f.Object(2).transform.LocalScale.X is > 0f and < 1f);
        f.Manager.Popup(2, null, true);
        // Waits 62 frames in all, well past the moment when the first close would have deactivated
        // the popup, so a leftover close would show up below.
        f.WaitForAnimations();
        f.WaitForAnimations();

        Assert.True(f.Object(2).activeSelf);
        Assert.True(f.Manager.isPopupObjectsAreOpened[2]);
        Assert.Equal(1f, f.Object(2).transform.LocalScale.X, 3);
        // Reopening has to take the slot out of the pending closes, or the old close would hide a
        // popup that counts as open.
        Assert.Empty(f.Manager.destroyTargetIndex);
    }

    [Fact]
    public void Two_popups_closed_in_one_step_are_hidden_half_a_second_later_in_the_order_they_were_closed()
    {
        using var f = new PopupFixture();
        f.Manager.Popup(0, null, true);
        f.Manager.Popup(1, null, true);
        f.WaitForAnimations();
        // Drops the two "start" entries, leaving only what the closes write.
        f.journal.Clear();

        f.Manager.HidePopup(1, true);
        f.Manager.HidePopup(0, true);
        // 20 frames are a third of a second, short of the half-second shrink; the 11 that follow
        // make 31 and pass it.
        f.Host.Step(20);
        Assert.True(f.Object(0).activeSelf && f.Object(1).activeSelf);
        f.Host.Step(11);

        // Both close hooks run inside HidePopup and so come before either "hidden". Popup 1 leads
        // each pair because it was closed first, although its slot is higher.
        Assert.Equal(new[] { "close 1", "close 0", "hidden 1", "hidden 0" }, f.journal);
    }

    [Fact]
    public void Close_hooks_run_after_the_popup_stops_counting_but_close_all_runs_them_while_it_still_counts()
    {
        using var f = new PopupFixture();
        var popup = f.Object(0).GetComponent<RecordingPopup>();
        f.Manager.Popup(0, null, true);
        Assert.Equal(0, popup.countAtHook); // the start hook runs before the popup counts as open

        f.Manager.HidePopup(0, true);
        Assert.Equal(0, popup.countAtHook);

        f.Manager.Popup(0, null, true);
        f.Manager.HidePopupAll();
        // The start hook of the reopening had set this to 0, so the 1 can only come from the close
        // hook that HidePopupAll ran before clearing the count.
        Assert.Equal(1, popup.countAtHook);
        Assert.Equal(0, f.Manager.PopupActiveCount());
        Assert.False(f.BackPanelShown);
    }

    [Fact]
    public void Close_all_with_nothing_open_only_hides_the_back_panel()
    {
        using var f = new PopupFixture();
        // Shows the panel by hand with no popup open, so that hiding it is a visible effect.
        f.Manager.backPanel.transform.LocalScale = new Vector3(1, 1, 0);
        int resumes = 0;
        f.Manager.ResumeEvent += () => resumes++;

        f.Manager.HidePopupAll();

        Assert.False(f.BackPanelShown);
        Assert.Empty(f.journal);
        Assert.Empty(f.Manager.destroyTargetIndex);
        // Nothing was paused, so a resume event would be one without a matching pause.
        Assert.Equal(0, resumes);
    }

    [Fact]
    public void Pausing_popups_resume_the_game_when_the_last_of_them_closes()
    {
        using var f = new PopupFixture();
        int pauses = 0, resumes = 0;
        f.Manager.PauseEvent += () => pauses++;
        f.Manager.ResumeEvent += () => resumes++;

        f.Manager.PopupWithPause(0, null, true);
        f.Manager.PopupWithPause(1, null, true);
        f.Manager.HidePopup(0, true);
        // Each pausing popup raises its own PauseEvent, which gives 2, but ResumeEvent waits until
        // none is left: 0 after the first close and 1 after the second.
        Assert.Equal((2, 0), (pauses, resumes));
        f.Manager.HidePopup(1, true);
        Assert.Equal((2, 1), (pauses, resumes));
    }

    [Fact]
    public void Escape_asks_to_quit_with_a_pause_and_a_second_Escape_cancels()
    {
        using var f = new PopupFixture();
        int pauses = 0, resumes = 0;
        f.Manager.PauseEvent += () => pauses++;
        f.Manager.ResumeEvent += () => resumes++;
        f.PressEscape();

        Assert.True(f.Manager.isPopupObjectsAreOpened[(int)objectIndex.messagePopup]);
        // The first argument is the term of the text, the second the action that confirming
        // carries out.
        Assert.Equal(new[] { "QuitMessage", "Quit" }, f.Message.myArgs);
        Assert.False(AttackSystem.canGetMouseInput);
        Assert.Equal((1, 0), (pauses, resumes));

        f.PressEscape(); // Escape on the question is its Cancel
        Assert.Equal(0, f.Manager.PopupActiveCount());
        Assert.False(f.Host.Runtime.Platform.QuitRequested);
        Assert.True(AttackSystem.canGetMouseInput);
        Assert.Equal((1, 1), (pauses, resumes));
    }

    [Fact]
    public void The_quit_questions_confirm_button_quits()
    {
        using var f = new PopupFixture();
        f.PressEscape();
        // Calls what the OK button's listener calls. The "Quit" argument given when Escape opened
        // the message turns this confirmation into a quit request.
        f.Message.HidePopup();
        Assert.True(f.Host.Runtime.Platform.QuitRequested);
        Assert.True(AttackSystem.canGetMouseInput);
    }

    [Fact]
    public void Cancelling_the_quit_message_only_closes_it()
    {
        using var f = new PopupFixture();
        f.PressEscape();
        f.Message.CancelPopup();
        f.WaitForAnimations();

        Assert.False(f.Host.Runtime.Platform.QuitRequested);
        // The object is inactive only after the wait above, while the lock on the field is already
        // gone when the close starts.
        Assert.False(f.Object((int)objectIndex.messagePopup).activeSelf);
        Assert.True(AttackSystem.canGetMouseInput);
    }

    [Fact]
    public void Escape_while_the_store_is_shown_closes_it_and_only_then_asks_to_quit()
    {
        using var f = new PopupFixture();
        f.Store.GetComponent<StorePanel>().Open();
        f.PressEscape();
        Assert.False(f.Store.activeSelf);
        // The store is not in popupObjects and does not count as a popup, so a zero here shows
        // that the press was used up by the store and did not also open the quit question.
        Assert.Equal(0, f.Manager.PopupActiveCount());
        f.PressEscape();
        Assert.True(f.Manager.IsOpen(objectIndex.messagePopup));
    }

    // Each press answers the topmost popup only: an auto-cancel screen closes, a plain one presses its close button,
    // a message over them is answered first, and one with no way out stays; the quit question comes last.
    [Fact]
    public void Escape_closes_popups_topmost_first_and_asks_to_quit_only_when_none_is_left()
    {
        using var f = new PopupFixture();
        // The stack from the bottom is 1, 0, message, in order of opening and not of slot. Three
        // presses empty it from the top and the fourth brings the quit question.
        f.Manager.PopupWithAutoCancel(1, null, true);
        f.Manager.Popup(0, null, true);
        f.Manager.Popup(objectIndex.messagePopup, new[] { "purchased" }, true);
        f.WaitForAnimations();

        f.PressEscape();
        Assert.False(f.Manager.IsOpen(objectIndex.messagePopup));
        Assert.True(f.Manager.IsOpen(0) && f.Manager.IsOpen(1));
        f.PressEscape();
        Assert.False(f.Manager.IsOpen(0));
        Assert.True(f.Manager.IsOpen(1));
        f.PressEscape();
        Assert.False(f.Manager.IsOpen(1));
        Assert.Empty(f.Manager.popupStack);
        Assert.Equal(0, f.Manager.PopupActiveCount());
        f.PressEscape();
        Assert.True(f.Manager.IsOpen(objectIndex.messagePopup));
        // The same message popup showed "purchased" before, so its arguments must be replaced and
        // not kept.
        Assert.Equal(new[] { "QuitMessage", "Quit" }, f.Message.myArgs);
    }

    [Fact]
    public void Escape_leaves_a_popup_without_a_way_out_up()
    {
        using var f = new PopupFixture();
        // Slot 2 has no button marked for Escape and is opened without auto-cancel. The press must
        // neither close it nor raise the quit question over it.
        f.Manager.Popup(2, null, true);
        f.WaitForAnimations();
        f.PressEscape();
        Assert.True(f.Manager.IsOpen(2));
        Assert.Equal(1, f.Manager.PopupActiveCount());
    }

    [Fact]
    public void A_message_over_another_popup_leaves_the_field_locked_when_confirmed()
    {
        using var f = new PopupFixture();
        f.Manager.Popup(0, null, true);
        AttackSystem.canGetMouseInput = false; // as a full-screen popup does
        f.Manager.Popup(objectIndex.messagePopup, new[] { "purchased" }, true);

        f.Message.HidePopup();

        // Confirming a message frees the field only when no other popup is open; popup 0 still is.
        Assert.False(AttackSystem.canGetMouseInput);
        Assert.True(f.Manager.isPopupObjectsAreOpened[0]);
    }

    [Fact]
    public void A_message_alone_locks_the_field_until_it_is_confirmed()
    {
        using var f = new PopupFixture();
        f.Manager.Popup(objectIndex.messagePopup, new[] { "purchased" }, true);
        Assert.False(AttackSystem.canGetMouseInput);
        // With a single argument, that argument becomes the term and confirming does nothing but
        // close.
        Assert.Equal("purchased", f.Message.myText.GetComponent<Kestrin.Engine.Localization.Localize>().Term);

        f.Message.HidePopup();
        Assert.True(AttackSystem.canGetMouseInput);
    }

    [Theory]
    [InlineData("QuitMessage")]
    [InlineData("QuitMessage|Quit|extra")]
    public void Message_arguments_other_than_a_pair_carry_no_action(string joined)
    {
        // Gives one entry for the first case and three for the second. Only exactly two, as in
        // "QuitMessage" and "Quit", carry an action, so the extra entry cancels the quit.
        var args = joined.Split('|');
        using var f = new PopupFixture();
        f.Manager.Popup(objectIndex.messagePopup, args, true);
        f.Message.HidePopup();
        Assert.False(f.Host.Runtime.Platform.QuitRequested);
    }
}

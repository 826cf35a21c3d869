/*
 * Plays the game headlessly from the keyboard and checks which button holds the focus and what
 * Return and Space then do. Both tests start a PowerGame, send keys through Key and read the
 * result from the FocusNavigator on FocusCanvas. The attack bar is the counter-check: a key that
 * presses a focused button must leave it uncharged.
 */
using Kestrin.Engine.Input;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Menus;

public class KeyboardFocusTests
{
    /// <summary>
    /// Runs one frame after feeding the tap, so a caller can read the moved focus as soon as this
    /// returns.
    /// </summary>
    private static void Key(PowerGame game, KeyCode key)
    {
        game.Host.Runtime.Input.FeedKeyTap(key);
        game.Host.Step();
    }

    /// <summary>
    /// Climbs the parent chain from t, so t counts as lying within itself; a null t gives false.
    /// </summary>
    private static bool Within(Kestrin.Engine.Objects.Transform t, Kestrin.Engine.Objects.Transform ancestor)
    {
        for (; t != null; t = t.Parent) if (t == ancestor) return true;
        return false;
    }

    [Fact]
    public void Tab_walks_only_the_open_popup_s_buttons_and_Return_presses_the_focused_one()
    {
        using var game = new PowerGame();
        var recorder = game.Host.Record();
        game.OpenPower("MenuAbilitiesButton");
        var popup = game.Popups.popupObjects[(int)objectIndex.abilityPopup].transform;
        var focus = game.Host.Find("FocusCanvas").GetComponent<FocusNavigator>();

        var seen = new HashSet<string>();
        // The set drops repeats, so the walk may come round to a button again; what matters is
        // that no press lands outside the popup.
        for (int i = 0; i < 8; i++)
        {
            Key(game, KeyCode.Tab);
            Assert.True(Within(focus.Focused.transform, popup), $"{focus.Focused.name} lies behind the ability screen");
            seen.Add(focus.Focused.name);
        }
        Assert.Contains("AbilityRollButton", seen);
        Assert.Contains("AbilityLockButton0", seen);

        // Up from the roll button reaches the lock of the last slot; Return locks it.
        while (focus.Focused.name != "AbilityRollButton") Key(game, KeyCode.Tab);
        Key(game, KeyCode.Up);
        Assert.StartsWith("AbilityLockButton", focus.Focused.name);
        // Reads the slot from the name's last character, so "AbilityLockButton3" gives '3' - '0' =
        // 3. This holds for one-digit slots.
        int slot = focus.Focused.name[^1] - '0';
        game.Host.Step();
        Assert.True(recorder.TryFind(focus.highlight.gameObject.GetComponent<Image>(), out var ring), "the focus is drawn");
        Assert.True(ring.Bounds.Contains(RectTransform.Of(focus.Focused.gameObject).ScreenRect.center));
        Key(game, KeyCode.Return);
        Assert.True(game.Screen<AbilityPopup>(objectIndex.abilityPopup).protectedIndex[slot]);
        Assert.False(game.Game.Attack.IsCharging);
    }

    [Fact]
    public void With_a_button_in_focus_Space_presses_it_instead_of_charging_the_bar()
    {
        using var game = new PowerGame();
        Key(game, KeyCode.Tab);
        var focus = game.Host.Find("FocusCanvas").GetComponent<FocusNavigator>();
        Assert.True(focus.HasFocus);
        while (focus.Focused.name != MainMenuBarBuilder.TabName(MenuCategory.Style)) Key(game, KeyCode.Tab);
        game.Host.Runtime.Input.FeedKey(KeyCode.Space, true);
        game.Host.Step(3);
        game.Host.Runtime.Input.FeedKey(KeyCode.Space, false);
        game.Host.Step();
        Assert.False(game.Game.Attack.IsCharging);
        Assert.True(game.Host.Find(MainMenuBarBuilder.GroupName(MenuCategory.Style)).activeSelf, "the focused tab opened its group");

        // A tap puts the focus away, and Space is the finger again.
        game.Host.Tap(540, 1500);
        game.Host.Step();
        Assert.False(focus.HasFocus);
        // Space stays down this time, so the charge is still running when it is checked.
        game.Host.Runtime.Input.FeedKey(KeyCode.Space, true);
        game.Host.Step(3);
        Assert.True(game.Game.Attack.IsCharging);
    }
}

/*
 * Buys sword levels through UpButton in a game prepared at level 23 with plenty of money, then
 * follows the show that each purchase starts. The camera's isUpgradeDirectionOn flag tells whether
 * the show runs, the named text objects tell what it displays, and canGetMouseInput tells whether
 * the field takes taps. The show ends by a tap elsewhere or by Escape, and both must give the
 * field its input back.
 */
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Field;

/// <summary>The sword upgrade show names what was bought, and quick taps on the button buy one level each.</summary>
public class UpgradeShowTests
{
    [Fact]
    public void The_show_names_the_new_level_and_sword_and_each_quick_tap_buys_one_more_level()
    {
        using var game = new FieldGame(prepare: d => { d.swordLevel = 23; d.realMoney = 1e9; });
        var camera = CameraManager.instance;
        string Shown(string name) => game.Host.Find(name).GetComponent<Kestrin.Engine.UI.Text>().text;

        game.Host.Click("UpButton");
        game.Step(5);
        Assert.True(camera.isUpgradeDirectionOn);
        Assert.Equal(24, (int)game.Data.swordLevel);
        Assert.Equal("Lv 24", Shown(WeaponUpgradeButton.ShowLevelName));
        Assert.Equal("Bronze Shortsword of the Wind", Shown(WeaponUpgradeButton.ShowSwordName));
        // The hint's parent canvas is switched off during the show, so the hint cannot draw over
        // it, and must be on again afterwards.
        var hintLayer = game.Attack.chargeHint.transform.Parent.gameObject.GetComponent<Kestrin.Engine.UI.Canvas>();
        Assert.False(hintLayer.enabled, "the first-time hint shows over the upgrade show");

        // These clicks land while the previous show is still running. Each has to buy a level and
        // restart the show rather than merely close it, which takes the level from 24 to 27.
        for (int level = 25; level <= 27; level++)
        {
            game.Host.Click("UpButton");
            game.Step(3);
            Assert.Equal(level, (int)game.Data.swordLevel);
            Assert.True(camera.isUpgradeDirectionOn, "the next purchase does not show itself");
            Assert.Equal("Lv " + level, Shown(WeaponUpgradeButton.ShowLevelName));
            Assert.False(AttackSystem.canGetMouseInput, "the field takes taps under the show");
        }

        // A tap elsewhere only ends the show.
        game.Host.Tap(FieldGame.FieldX, FieldGame.FieldY);
        game.Step(3);
        Assert.False(camera.isUpgradeDirectionOn);
        Assert.Equal(27, (int)game.Data.swordLevel);
        Assert.True(hintLayer.enabled);
        Assert.False(game.Attack.IsCharging || game.Attack.isJumped, "the tap that ended the show charged the bar");
        Assert.True(AttackSystem.canGetMouseInput);
        // A full charge and release proves that the field really works again, beyond the flag
        // being set.
        game.ChargeAndRelease(10);
        Assert.True(game.Attack.isJumped);
    }

    [Fact]
    public void Escape_ends_the_show_like_a_tap_and_asks_nothing()
    {
        using var game = new FieldGame(prepare: d => { d.swordLevel = 23; d.realMoney = 1e9; });
        game.Host.Click("UpButton");
        game.Step(5);
        Assert.True(CameraManager.instance.isUpgradeDirectionOn);

        game.Host.Runtime.Input.FeedKeyTap(Kestrin.Engine.Input.KeyCode.Escape);
        game.Step(5);
        Assert.False(CameraManager.instance.isUpgradeDirectionOn);
        // Escape is used up by closing the show, so it must not open the message popup as well.
        Assert.False(PopupManager.instance.IsOpen(objectIndex.messagePopup));
        Assert.True(AttackSystem.canGetMouseInput);
    }
}

/*
 * Checks how the boss menu's raid button answers at sword levels 499 and 500, logged out and
 * logged in. Each test prepares the save data before the game starts, opens the boss tab through
 * OpenBossMenu, clicks the button and then looks at the popup and the active scene.
 */
using Kestrin.Engine.Localization;
using Kestrin.Game.Menus;
using Kestrin.Game.Raid;
using Kestrin.Game.Tests.Field;

namespace Kestrin.Game.Tests.Raid;

public class OnlineBossButtonTests
{
    private static string Caption(FieldGame game) => game.Host.Find("MenuRaidButtonCaption").GetComponent<Localize>().Term;

    private static void OpenBossMenu(FieldGame game)
    {
        // The caption and the lock are read only after 30 frames, once the opened tab has had time
        // to update them.
        game.Host.Click("MenuBossTab");
        game.Step(30);
    }

    [Fact]
    public void Below_sword_level_500_the_raid_button_stays_locked_and_does_nothing()
    {
        // 499 is one level short, and the online id is filled in, so a missing login can't be what
        // keeps the player out.
        using var game = new FieldGame(prepare: d => { d.swordLevel = 499; d.onlineId = "someone"; });
        OpenBossMenu(game);
        Assert.Equal("500levelLock", Caption(game));
        Assert.NotNull(game.Host.Find("RaidLock"));
        game.Host.Click("MenuRaidButton");
        game.Step(5);
        Assert.Equal("MainScene", game.Host.Runtime.Scenes.ActiveScene.name);
        Assert.False(PopupManager.instance.IsOpen(objectIndex.messagePopup));
    }

    [Fact]
    public void At_level_500_a_logged_out_player_is_asked_to_log_in_and_stays()
    {
        using var game = new FieldGame(prepare: d => { d.swordLevel = 500; d.onlineId = ""; });
        OpenBossMenu(game);
        Assert.Equal("cobossbuttonname", Caption(game));
        Assert.Null(game.Host.Find("RaidLock"));
        game.Host.Click("MenuRaidButton");
        game.Step();
        Assert.True(PopupManager.instance.IsOpen(objectIndex.messagePopup));
        Assert.Equal("loginRequired", game.Host.Find("MessageText").GetComponent<Localize>().Term);
        Assert.Equal("MainScene", game.Host.Runtime.Scenes.ActiveScene.name);
    }

    [Fact]
    public void At_level_500_a_logged_in_player_enters_the_raid_selection()
    {
        using var game = new FieldGame(prepare: d => { d.swordLevel = 500; d.onlineId = "raider"; });
        OpenBossMenu(game);
        game.Host.Click("MenuRaidButton");
        // A scene load ends on no fixed frame, so the test waits for the scene's name and then
        // gives the popup two more frames.
        game.Host.StepUntil(() => game.Host.Runtime.Scenes.ActiveScene.name == "OnlineBossScene", "the raid scene is loaded", 60);
        game.Step(2);
        Assert.True(PopupManager.instance.IsOpen((int)bossSceneIndex.bossSelectPopup));
        // This flag is static and outlives the scene, so it is cleared before the next test.
        OnlineBossAttackSystem.canGetMouseInput = false;
    }
}

/*
 * Feeds Escape taps into a running boss scene and checks which popup answers and which scene is
 * active afterwards. The fight tests choose boss 1 first, which closes the selection, so that
 * Escape raises the quit question instead of leaving. The last test opens that question during a
 * flight and checks that position, flight state and hit points all hold still until it is
 * cancelled.
 */
using Kestrin.Engine.Input;
using Kestrin.Game.Menus;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Boss;

/// <summary>Escape in the boss scene answers as on the main screen: the top popup's way out first, then the quit question.</summary>
public class BossEscapeTests
{
    /// <summary>
    /// Three frames give the scene time to read the tap and answer it before the caller checks.
    /// </summary>
    private static void Escape(BossGame game)
    {
        game.Host.Runtime.Input.FeedKeyTap(KeyCode.Escape);
        game.Step(3);
    }

    [Fact]
    public void Escape_on_the_selection_goes_back_to_the_main_screen()
    {
        using var game = new BossGame();
        Assert.True(game.Popups.IsOpen((int)bossSceneIndex.bossSelectPopup));
        Escape(game);
        game.Host.StepUntil(() => game.Host.Runtime.Scenes.ActiveScene.name == MainSceneDefinition.Name, "the main scene is back");
    }

    [Fact]
    public void Escape_during_a_fight_asks_to_quit_and_Escape_again_cancels_the_question()
    {
        using var game = new BossGame(save => save.swordLevel = 1);
        game.Choose(1);
        Assert.False(game.Popups.IsOpen((int)bossSceneIndex.bossSelectPopup));
        Escape(game);
        Assert.True(game.Popups.IsOpen((int)bossSceneIndex.messagePopup));
        Escape(game);
        // Leaves time for the question to close; the scene check after it shows that the second
        // Escape meant cancel, not quit.
        game.Step(40);
        Assert.False(game.Popups.IsOpen((int)bossSceneIndex.messagePopup));
        Assert.Equal(BossSceneDefinition.Name, game.Host.Runtime.Scenes.ActiveScene.name);
    }

    [Fact]
    public void The_quit_question_stops_a_flight_in_mid_air_and_Cancel_lets_it_land_its_hit()
    {
        using var game = new BossGame(save => save.swordLevel = 1);
        game.Choose(1);
        double hp = game.Boss.hp;
        game.Press();
        game.Host.Step(19);
        game.Release();
        game.Step(3);
        Assert.True(game.Attack.isJumped, "the hero is not in flight");

        Escape(game);
        Assert.True(game.Popups.IsOpen((int)bossSceneIndex.messagePopup));
        var hero = game.Host.Find("Player").transform.Position;
        // The fight tests allow a flight at most 300 frames, so one that was not stopped would be
        // over by now.
        game.Step(300);
        Assert.Equal(hero, game.Host.Find("Player").transform.Position);
        Assert.True(game.Attack.isJumped, "the flight ended under the question");
        Assert.Equal(hp, game.Boss.hp);

        game.Host.Click("MessageCancelButton");
        // The hit points are compared only after the flight ends, because the hit lands during it.
        game.Host.StepUntil(() => !game.Attack.isJumped, "the hero is back from the flight", 600);
        Assert.False(game.Host.Runtime.IsPaused);
        Assert.True(game.Boss.hp < hp, "the hit did not land after Cancel");
    }
}

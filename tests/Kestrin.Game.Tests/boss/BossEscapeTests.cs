using Kestrin.Engine.Input;
using Kestrin.Game.Menus;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Boss;

/// <summary>Escape in the boss scene answers as on the main screen: the top popup's way out first, then the quit question.</summary>
public class BossEscapeTests
{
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
        game.Step(40);
        Assert.False(game.Popups.IsOpen((int)bossSceneIndex.messagePopup));
        Assert.Equal(BossSceneDefinition.Name, game.Host.Runtime.Scenes.ActiveScene.name);
    }
}

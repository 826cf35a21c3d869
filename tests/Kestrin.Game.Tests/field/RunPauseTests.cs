/*
 * Starts a fly-up in FieldGame without a press, opens the quit question with Escape and compares
 * score, hero height and camera height before and after 300 frames. Cancel then has to let the
 * same run reach its result.
 */
using Kestrin.Engine.Input;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Field;

/// <summary>The quit question stops the run under it, and Cancel lets it go on from where it stood.</summary>
public class RunPauseTests
{
    [Fact]
    public void The_score_stands_still_for_300_frames_under_the_quit_question_and_climbs_again_after_Cancel()
    {
        using var game = new FieldGame();
        // SetDamage and myDamage have to be in place before FirstUpDirection, which starts the
        // fly-up from them: 130 damage, 100 of it for the fly-up and 30 for single fights.
        game.Hero.SetDamage(130, 0, 100, false, 11, 0, 30);
        game.Attack.myDamage = 130;
        game.Attack.FirstUpDirection();
        // Waiting for a score above 10 makes sure that it is really climbing when the question
        // opens; otherwise standing still would prove nothing.
        game.Host.StepUntil(() => game.Data.realScore.Value > 10, "the fly-up scores", 400);

        game.Host.Runtime.Input.FeedKeyTap(KeyCode.Escape);
        game.Step();
        Assert.True(PopupManager.instance.IsOpen(objectIndex.messagePopup), "the quit question is not shown");
        double score = game.Data.realScore.Value;
        float heroY = game.HeroY, cameraY = game.CameraY;

        // 300 frames are five seconds, and the comparisons have no tolerance, so even a tiny
        // movement fails.
        game.Step(300);
        Assert.Equal(score, game.Data.realScore.Value);
        Assert.Equal(heroY, game.HeroY);
        Assert.Equal(cameraY, game.CameraY);
        Assert.False(PopupManager.instance.IsOpen(objectIndex.getMoneyPopup));
        // The question itself has finished growing: popups run on.
        Assert.Equal(1f, PopupManager.instance.popupObjects[(int)objectIndex.messagePopup].transform.LocalScale.X, 3);

        game.Host.Click("MessageCancelButton");
        game.Step(30);
        Assert.False(game.Host.Runtime.IsPaused);
        Assert.True(game.Data.realScore.Value > score, "the run does not go on after Cancel");
        game.PlayUntilResult();
    }
}

using Kestrin.Game.Tests.Save;
using Kestrin.Engine.Objects;
using Kestrin.Game.Field;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Field;

public class RunTests
{
    [Fact]
    public void The_tower_starts_with_ten_floors_whose_enemies_have_1_to_10_hit_points_bottom_to_top()
    {
        using var game = new FieldGame();
        var enemies = game.Spawner.enemyList;
        Assert.Equal(10, enemies.Count);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(i + 1, enemies[i].hp);
            if (i > 0) Assert.Equal(8.59f, enemies[i].transform.Position.Y - enemies[i - 1].transform.Position.Y, 3);
            Assert.InRange(enemies[i].transform.Position.X, -1.51f, 1.51f);
            Assert.NotNull(enemies[i].GetComponent<Kestrin.Engine.Rendering.SpriteRenderer>());
        }
        Assert.Equal(11, game.Spawner.settingEnemyHp);
        // The first enemy stands above the waiting hero, in view.
        Assert.InRange(enemies[0].transform.Position.Y - game.HeroY, 1f, 6f);
    }

    [Fact]
    public void A_fly_up_of_100_points_over_15_enemies_scores_1_then_7_each_and_raises_later_hit_points_by_84()
    {
        using var game = new FieldGame();
        // The numbers a release of 130 damage gives: 100 points above the 30 one-by-one fights.
        game.Hero.SetDamage(130, 0, 100, false, 11, 0, 30);
        game.Attack.myDamage = 130;
        game.Attack.FirstUpDirection();
        Assert.Equal(7, game.Spawner.scorePerOneEnemy);
        Assert.Equal(1, game.Spawner.lastScoreEnemy);
        Assert.Equal(15, game.Spawner.directionEnemyCount);
        Assert.Equal(11 + 84, game.Spawner.settingEnemyHp);

        float lastCameraGap = 0;
        game.Host.StepUntil(() =>
        {
            // The camera never lets the hero get more than 4 units above it, and never moves down.
            if (!game.Hero.isFirstDirectionOn) return true;
            float gap = game.HeroY - game.CameraY;
            Assert.True(gap <= 4.0001f, $"hero {gap} above the camera");
            Assert.True(game.CameraY >= lastCameraGap - 0.0001f, $"camera moved down from {lastCameraGap} to {game.CameraY}");
            lastCameraGap = game.CameraY;
            return false;
        }, "the fly-up ends", 400);
        Assert.Equal(99, game.Data.realScore.Value);
        Assert.Equal(15 * 8.59f, game.Hero.firstDirectionDestY, 2);
        // The next enemy stands at the score it adds: 100, and the ones above follow.
        Assert.Equal(100, game.Hero.targetEnemyObject.hp);
        Assert.Equal(101, game.Spawner.enemyList[0].hp);
        // The tower kept its floors ahead of the hero.
        Assert.True(game.Spawner.enemyList.Count >= 5);
    }

    [Fact]
    public void The_walls_below_the_camera_go_back_to_the_pool_and_new_floors_appear_on_top()
    {
        using var game = new FieldGame(prepare: d => d.swordLevel = 3);
        game.ReleaseAtBottom();
        game.Host.StepUntil(() => !game.Hero.isFirstDirectionOn, "the fly-up ends", 400);
        int activeWalls = 0;
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (Transform child in game.Host.Find("BackgroundSystem").transform.Children)
        {
            if (!child.gameObject.activeSelf || child.gameObject.GetComponent<Wall>() == null) continue;
            activeWalls++;
            lowest = Math.Min(lowest, child.Position.Y);
            highest = Math.Max(highest, child.Position.Y);
        }
        Assert.Equal(10, activeWalls);
        Assert.True(lowest >= BackgroundSystem.cameraWorldBoundary);
        Assert.True(highest > game.HeroY + 30);
    }

    [Fact]
    public void With_enough_damage_the_attack_ends_after_exactly_30_kills_and_the_hero_dies()
    {
        using var game = new FieldGame(prepare: d => d.swordLevel = 20);
        game.ReleaseAtBottom();
        game.Host.StepUntil(() => PlayerParents.isGameEnd, "the attack ends", 2000);
        Assert.Equal(30, game.Hero.attackKillCount);
        // The hero could have gone on: the next enemy would have died too.
        Assert.True(game.Hero.targetEnemyObject.hp <= game.Hero.myDamage);
        Assert.Equal(15, game.Spawner.directionEnemyCount);
        game.PlayUntilResult();
        Assert.True(game.Hero.isResultShown);
    }

    [Fact]
    public void A_rebirth_sends_the_hero_up_again_but_only_once_a_run()
    {
        // Element 3 gives a rebirth bonus of 10 % of the base damage a rank.
        using var game = new FieldGame(prepare: d => d.elementRank[3] = 30);
        game.ReleaseAtBottom();
        game.Host.StepUntil(() => game.Hero.wasReborn, "the hero is reborn", 2000);
        Assert.False(game.Hero.isRebirth);
        double afterFirst = game.Data.realScore;
        game.PlayUntilResult();
        Assert.True(game.Data.realScore > afterFirst);
        // Only one rebirth happened: the second death went straight to the result.
        Assert.False(game.Hero.isRebirth);
        Assert.True(game.Hero.isResultShown);
    }

    [Fact]
    public void A_whole_run_from_the_press_to_the_money_popup_and_the_next_run_after_the_reload()
    {
        using var game = new FieldGame(throughLoadingScene: true);
        Assert.Equal(0, game.Data.realScore.Value);
        game.ReleaseAtBottom();
        Assert.True(game.Attack.isJumped);
        Assert.True(game.Attack.IsHeroJumping); // the save manager's timer waits
        int frames = game.PlayUntilResult();
        Assert.InRange(frames, 100, 2500);
        Assert.Equal(38, game.Data.realScore.Value);
        Assert.Equal(38, game.Data.realHighscore.Value); // a new best
        Assert.True(game.Hero.highscoreText.transform.LocalScale.X > 0.9f);
        var moneyPopup = Kestrin.Game.Menus.PopupManager.instance.popupObjects[(int)Kestrin.Game.Menus.objectIndex.getMoneyPopup];
        Assert.True(moneyPopup.activeSelf);
        // Taking the gold ends the run and reloads the scene.
        var oldAttack = game.Attack;
        game.Step(40); // the popup has grown in
        game.Host.Click("GetMoneyOKButton");
        game.Step(2);
        Assert.NotSame(oldAttack, game.Attack);
        Assert.False(game.Attack.isJumped);
        Assert.False(PlayerParents.isGameEnd);
        Assert.Equal(1, game.Spawner.enemyList[0].hp);
        Assert.Equal(38, game.Data.realMoney.Value);
        Assert.Equal(0, game.Data.realScore.Value);
        Assert.Equal(38, SavedRecord.OnDisk(game.Host.Runtime.Platform.persistentDataPath, SaveSettings.Load()).realMoney.Value);
        Assert.Single(game.Host.Runtime.Scenes.Persistent.RootObjects, o => o.GetComponent<SaveManager>() != null);

        // The next run plays the same way, and the best score is not beaten by an equal one.
        game.ReleaseAtBottom();
        game.PlayUntilResult();
        Assert.Equal(38, game.Data.realScore.Value);
        Assert.Equal(38, game.Data.realHighscore.Value);
    }

    [Fact]
    public void The_camera_follows_softly_after_the_release_and_stays_when_the_hero_falls()
    {
        using var game = new FieldGame(prepare: d => d.swordLevel = 2);
        game.ReleaseAtBottom();
        game.Host.StepUntil(() => PlayerParents.isGameEnd, "the attack ends", 2000);
        game.Host.StepUntil(() => game.HeroY < game.CameraY - 1.5f, "the hero falls below the view's middle", 600);
        game.Step(40); // the last follow move ends
        float camera = game.CameraY;
        game.Step(120);
        Assert.True(game.HeroY < camera - 5f); // the hero fell out of view
        Assert.Equal(camera, game.CameraY, 3);
    }

    [Fact]
    public void The_sword_shows_the_picture_of_its_level_capped_at_500()
    {
        using var game = new FieldGame(prepare: d => d.swordLevel = 502);
        var sprite = game.Hero.GetComponent<Kestrin.Engine.Rendering.SpriteRenderer>().sprite;
        Assert.NotNull(sprite);
        Assert.Same(game.Host.Runtime.Resources.Load<Kestrin.Engine.Rendering.Sprite>("Swords/500"), sprite);
    }
}

/*
 * Tests how experience turns into levels on the story screen and how the level opens chapters, in
 * a MenuScene with a fresh save in memory. Experience only collects in realEgoExp until storyPopup
 * opens; opening it spends the experience on as many levels as it covers and fills in the
 * captions. Chapters are then checked through their entries and the comic viewer.
 */
using Kestrin.Engine.Localization;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Resources;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Menus;

public class StoryPopupTests
{
    /// <summary>
    /// With 60 from level 0, the steps cost 7 and 49, which leaves 4 at level 2, where the next
    /// costs 343. An exact 7 is enough for a level and leaves 0. Level 16 is the last: there the
    /// caption is "MAX" and nothing more is spent.
    /// </summary>
    [Theory]
    [InlineData(60d, 0UL, 2UL, 4d, "4 / 343")]
    [InlineData(400d, 0UL, 3UL, 1d, "1 / 2.4 k")]
    [InlineData(6d, 0UL, 0UL, 6d, "6 / 7")]
    [InlineData(7d, 0UL, 1UL, 0d, "0 / 49")]
    [InlineData(1e30, 16UL, 16UL, 1e30, "MAX")]
    [InlineData(1e30, 0UL, 16UL, -1d, "MAX")]
    public void Opening_the_story_screen_gains_every_level_the_experience_pays_for(double exp, ulong level, ulong expectedLevel, double left, string caption)
    {
        using var scene = new MenuScene(d => { d.realEgoExp = exp; d.egoLevel = level; });
        Assert.Equal(level, scene.Save.egoLevel.Value); // nothing happens before the screen opens
        scene.Popups.Popup(objectIndex.storyPopup, null, true);

        Assert.Equal(expectedLevel, scene.Save.egoLevel.Value);
        // A negative value in the case data means that the remainder is not checked.
        if (left >= 0) Assert.Equal(left, scene.Save.realEgoExp.Value, 6);
        Assert.Equal(caption, scene.TextOf("ExpBarText").text);
        // The multishot figure is twice the level, so level 2 shows "4".
        Assert.Equal((2 * expectedLevel).ToString(), scene.Host.Find("MultishotText").GetComponent<LocalizationParamsManager>().GetParameterValue("multi"));
    }

    /// <summary>
    /// The need is 7 to the power of level + 1, so level 15 asks for 7^16, which a double still
    /// holds exactly.
    /// </summary>
    [Theory]
    [InlineData(0UL, 7d)]
    [InlineData(1UL, 49d)]
    [InlineData(2UL, 343d)]
    [InlineData(15UL, 33232930569601d)]
    public void Each_level_needs_seven_times_the_one_before(ulong level, double need) => Assert.Equal(need, StoryPopup.CalcEgoExpMax(level));

    [Fact]
    public void Experience_from_several_runs_waits_for_the_screen_and_then_gives_several_levels_at_once()
    {
        using var scene = new MenuScene();
        for (int run = 0; run < 2; run++)
        {
            scene.Save.realScore = 30d;
            scene.Popups.Popup(objectIndex.getMoneyPopup, null, true);
            // 36 frames, enough for the half-second opening to end before the button is clicked.
            scene.Wait(0.6f);
            scene.Click(GetMoneyPopup.OkButtonName);
            // The first load already counted 1, so run 0 waits for 2 loads and run 1 for 3.
            scene.Host.StepUntil(() => scene.Loads == run + 2, "the next run starts", 30);
            scene.Host.Step();
        }
        // Two runs of 30 are added up, and the level stays 0 although 60 would pay for two.
        Assert.Equal(60d, scene.Save.realEgoExp.Value);
        Assert.Equal(0UL, scene.Save.egoLevel.Value);

        scene.Popups.Popup(objectIndex.storyPopup, null, true);
        Assert.Equal(2UL, scene.Save.egoLevel.Value);
        Assert.Equal(4d, scene.Save.realEgoExp.Value);
    }

    [Fact]
    public void Chapters_open_with_the_level_and_a_locked_one_does_not_open_the_comic()
    {
        using var scene = new MenuScene(d => d.egoLevel = 2UL);
        scene.Popups.Popup(objectIndex.storyPopup, null, true);
        scene.Wait(0.6f);
        var entries = scene.Host.Find("StoryContent").transform;
        Assert.Equal(StoryScreenBuilder.ChapterCount, entries.ChildCount);
        // Children count from 0, so child 1 is chapter 2, open at level 2, and child 2 is chapter
        // 3, still locked and drawn with its red at 0.
        Assert.Equal("Story2", entries.GetChild(1).GetChild(0).gameObject.GetComponent<Localize>().Term);
        Assert.Equal("???", entries.GetChild(2).GetChild(0).gameObject.GetComponent<Localize>().Term);
        Assert.Equal(0f, entries.GetChild(2).gameObject.GetComponent<Image>().color.r);

        scene.Host.Find(StoryScreenBuilder.EntryName(3)).GetComponent<StoryPopupButtonScript>().OnClicked();
        Assert.False(scene.Popups.IsOpen(objectIndex.storyCatoonPopup));

        scene.Host.Runtime.Resources.AddProvider(new DelegateResourceProvider<Sprite>("StoryCartoon/",
            rest => Sprite.Create(new Texture2D(1, 1, new byte[4]), 100f, "StoryCartoon/" + rest)));
        // The provider above has to be in place first, because opening the chapter loads its
        // picture by the path checked below.
        scene.Host.Find(StoryScreenBuilder.EntryName(2)).GetComponent<StoryPopupButtonScript>().OnClicked();
        Assert.True(scene.Popups.IsOpen(objectIndex.storyCatoonPopup));
        var viewer = scene.PopupComponent<StoryCartoonPanel>(objectIndex.storyCatoonPopup);
        Assert.Equal(new[] { "2" }, viewer.myArgs);
        // Kept in a local, since closing the viewer clears targetObject and the test still has to
        // see that the comic was destroyed.
        var comic = viewer.targetObject;
        Assert.NotNull(comic);
        Assert.Same(viewer.cartoonPivot.transform, comic.transform.Parent);
        Assert.Equal("StoryCartoon/Story2", comic.GetComponent<Image>().sprite.name);

        viewer.HidePopup();
        scene.Host.Step();
        Assert.Null(viewer.targetObject);
        Assert.True(comic.IsDestroyed);
        Assert.False(scene.Popups.IsOpen(objectIndex.storyCatoonPopup));
    }
}

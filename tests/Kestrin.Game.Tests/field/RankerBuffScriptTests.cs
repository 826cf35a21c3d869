/*
 * Covers the ranker popup: GetRankerCallback fills in name, level and sword picture and sets the
 * static isReady flag, and the opened popup closes by itself. The first two tests call the
 * callback directly on the popup taken from the scene's PopupObjects. The last one adds a
 * PopupManager and follows the popup by frame counts.
 */
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Field;

public sealed class RankerBuffScriptTests
{
    /// <summary>
    /// The sword picture stops at 500, so level 734 shows Swords/500, while the level text still
    /// reads 734.
    /// </summary>
    [Theory]
    [InlineData(734, "Swords/500")]
    [InlineData(12, "Swords/12")]
    public void The_top_ranker_arrives_with_name_level_and_sword_and_the_assistance_becomes_ready(int level, string sword)
    {
        using var scene = new FieldAmbienceBuilderScene();
        var ranker = scene.Context.PopupObjects[(int)objectIndex.rankerPopup].GetComponent<RankerBuffScript>();
        // The flag is static, so it is checked before the call to show that the callback is what
        // sets it.
        Assert.False(RankerBuffScript.isReady);

        ranker.GetRankerCallback("SkyKnight", level);

        Assert.True(RankerBuffScript.isReady);
        Assert.Equal("SkyKnight", ranker.rankerIdText.text);
        Assert.Equal("Lv " + level, ranker.rankerLevelText.text);
        Assert.Equal(sword, ranker.rankerLevelImage.sprite.name);
        Assert.True(ranker.rankerLevelImage.enabled);
    }

    [Fact]
    public void The_ready_flag_outlives_the_scene()
    {
        using var scene = new FieldAmbienceBuilderScene();
        scene.Context.PopupObjects[(int)objectIndex.rankerPopup].GetComponent<RankerBuffScript>().GetRankerCallback("SkyKnight", 3);
        scene.Reload();
        Assert.True(RankerBuffScript.isReady);
    }

    [Fact]
    public void The_assistance_popup_closes_itself_two_seconds_after_it_opens()
    {
        // The manager gets the same array that the context holds, so objectIndex.rankerPopup means
        // the same object in both.
        using var scene = new FieldAmbienceBuilderScene(afterBuild: c =>
            c.Runtime.CreateObject("PopupManager").AddComponent<PopupManager>().popupObjects = c.PopupObjects);
        scene.Host.Step();
        var popup = scene.Context.PopupObjects[(int)objectIndex.rankerPopup];

        PopupManager.instance.Popup(objectIndex.rankerPopup, null, true);
        // One second in, the popup is fully grown and still open. With the 61 frames below, 121
        // have passed, one more than two seconds.
        scene.Host.Step(60);
        Assert.Equal(1f, popup.transform.LocalScale.X, 3);
        Assert.True(PopupManager.instance.isPopupObjectsAreOpened[(int)objectIndex.rankerPopup]);

        scene.Host.Step(61); // two seconds after the opening it closes, and its shrink takes half a second
        Assert.False(PopupManager.instance.isPopupObjectsAreOpened[(int)objectIndex.rankerPopup]);
        // The open flag is already false while the shrink may still run; the object is checked as
        // inactive only after another 31 frames, just over half a second.
        scene.Host.Step(31);
        Assert.False(popup.activeSelf);
    }
}

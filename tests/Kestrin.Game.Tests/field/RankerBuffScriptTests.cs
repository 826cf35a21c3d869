using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Field;

public sealed class RankerBuffScriptTests
{
    [Theory]
    [InlineData(734, "Swords/500")]
    [InlineData(12, "Swords/12")]
    public void The_top_ranker_arrives_with_name_level_and_sword_and_the_assistance_becomes_ready(int level, string sword)
    {
        using var scene = new FieldAmbienceBuilderScene();
        var ranker = scene.Context.PopupObjects[(int)objectIndex.rankerPopup].GetComponent<RankerBuffScript>();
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
}

/*
 * Builds the field scene headless through FieldAmbienceBuilderScene and checks what the ambience
 * objects look like after frames have been played. The first test plays one frame and then looks
 * objects up by name, by popup index, by pool key and by static instance. The second moves the
 * hero between frames and reads where the fireflies end up. Each test owns its scene through a
 * using declaration, so it is disposed even when an assertion fails.
 */
using System.Numerics;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Field;

public sealed class FieldAmbienceBuilderTests
{
    [Fact]
    public void The_main_scene_gets_the_objects_other_parts_find_by_name_and_the_pool_its_templates()
    {
        using var scene = new FieldAmbienceBuilderScene();
        scene.Host.Step();

        Assert.NotNull(scene.Find("FireFliesBlue").GetComponent<FireFliesParticle>());
        var flash = scene.Find("WhiteFlashPanel").GetComponent<Image>();
        // The panel exists from the start but is fully transparent and ignores the pointer, so it
        // neither covers the field nor blocks presses.
        Assert.Equal(0f, flash.color.a);
        Assert.False(flash.raycastTarget);

        var popup = scene.Context.PopupObjects[(int)objectIndex.rankerPopup];
        Assert.Equal("RankerPopup", popup.name);
        Assert.NotNull(popup.GetComponent<RankerBuffScript>());
        Assert.Same(popup, scene.Find(Kestrin.Game.Online.OnlineManager.RankerPopupName)); // the online start-up finds it
        // Scaled to zero, the popup can't be seen, yet the lookup by name above still finds it.
        Assert.Equal(Vector3.Zero, popup.transform.LocalScale);

        // The comparison covers order as well as names, so a template that is added, dropped or
        // moved fails here.
        Assert.Equal(new[] { "CloudObject", "heroBoneObject", "petBoneObject", "subHeroEffectText", "petEffectText" },
            scene.Context.PoolTemplates.Select(p => p.Name));
        Assert.All(scene.Context.PoolTemplates, p => Assert.True(ObjectPooler.instance.idleCopies.ContainsKey(p.Name)));

        Assert.NotNull(SubHeroSystem.instance);
        Assert.NotNull(SubHeroesDirectionSystem.instance);
        Assert.NotNull(PetDirectionSystem.instance);
        Assert.NotNull(BackgroundManager.instance);
        Assert.NotNull(DayNightManager.instance);
        Assert.NotNull(EffectSoundManager.instance);
        Assert.Same(scene.Find("BackgroundMountain"), scene.Context.BackgroundMountain);
        Assert.Empty(scene.Runtime.Log.Recent.Where(l => l.Contains("Exception")));
    }

    [Fact]
    public void The_fire_flies_follow_the_hero_up_until_his_attack_starts()
    {
        using var scene = new FieldAmbienceBuilderScene();
        var flies = scene.Find("FireFliesBlue");
        var hero = scene.Context.Player.transform;
        hero.Position = new Vector3(1.2f, 30f, 0);
        scene.Host.Step();
        // Only the height is taken over: the hero stands at X 1.2 and the flies stay at X 0.
        Assert.Equal(new Vector3(0, 30f, 0), flies.transform.Position);

        flies.GetComponent<FireFliesParticle>().SetUnFollow();
        hero.Position = new Vector3(0, 80f, 0);
        scene.Host.Step();
        // The hero went from 30 to 80 after SetUnFollow, so a height of 30 shows that the flies
        // stayed behind.
        Assert.Equal(30f, flies.transform.Position.Y);
    }
}

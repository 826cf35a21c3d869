/*
 * Plays the companion display of SubHeroesDirectionSystem on the SubHeroCanvas and follows its
 * pictures, texts and dark panel frame by frame. AddHero only queues a companion, StartDirecttion
 * shows the queue, and AddHeroWithStart does both. Pictures and texts come from the object pool
 * and go back to it afterwards. The constructor gives every test a fresh scene in which companion
 * 3 has 50 copies.
 */
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Field;

public sealed class SubHeroesDirectionSystemTests : IDisposable
{
    private readonly FieldAmbienceBuilderScene _scene;

    public SubHeroesDirectionSystemTests()
    {
        var save = FieldAmbienceBuilderScene.NewSave();
        save.heros = MaskedArray.Mask(new[] { 3, 2, 1, 50, 0, 0, 0, 0, 0, 0 });
        _scene = new FieldAmbienceBuilderScene(save);
        // The term and its text are separated by a tab. The row supplies the {[buffValue]}
        // placeholder that the buff text test expects to see filled in.
        _scene.Runtime.Localization.AddTableFromText("English", "SubHeroBuffText3\tEnemy HP -{[buffValue]}%");
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    private SubHeroesDirectionSystem System => SubHeroesDirectionSystem.instance;
    private GameObject Canvas => _scene.Find("SubHeroCanvas");

    /// <summary>
    /// Pool copies that are switched off are skipped, so the list holds what is on screen, in child
    /// order.
    /// </summary>
    private List<T> OnCanvas<T>() where T : class
    {
        var list = new List<T>();
        foreach (var child in Canvas.transform.Children)
        {
            var c = child.gameObject.GetComponent<T>();
            if (c != null && child.gameObject.activeSelf) list.Add(c);
        }
        return list;
    }

    [Fact]
    public void Eleven_companions_share_the_width_of_eight_and_the_ninth_to_eleventh_wrap_to_the_left()
    {
        // The eleventh companion is index 0 again; the queue takes the same one twice.
        for (int i = 0; i < 11; i++) System.AddHero(i % 10);
        System.StartDirecttion();
        Assert.Equal(120f, System.displayXMargin);

        // Each picture is read once it has arrived (its move lasts half a second).
        var firstSeen = new Dictionary<SubHeroBoneScript, int>();
        // A bone is read once, exactly 31 frames after it was first seen, so eleven readings need
        // eleven separate bones. Local X counts from the middle of the screen, and adding 540
        // makes it count from the left edge.
        var arrivedX = new List<float>();
        for (int frame = 0; frame < 160 && arrivedX.Count < 11; frame++)
        {
            foreach (var bone in OnCanvas<SubHeroBoneScript>())
            {
                if (!firstSeen.TryGetValue(bone, out int seen)) firstSeen[bone] = seen = frame;
                if (frame - seen == 31) arrivedX.Add(bone.transform.LocalPosition.X + 540f);
            }
            _scene.Host.Step();
        }
        // Place i stands at (i % 8 + 1) × 120, counted from 0: the eighth at 960, the ninth back
        // at 120 and the eleventh at 360.
        Assert.Equal(new[] { 120f, 240f, 360f, 480f, 600f, 720f, 840f, 960f, 120f, 240f, 360f }, arrivedX.Select(x => MathF.Round(x, 2)));
    }

    [Fact]
    public void A_dash_shows_its_companions_over_a_darkened_panel_and_clears_the_screen_afterwards()
    {
        // The panel is the canvas's first child; it is fetched before any companion is added.
        var panel = Canvas.transform.GetChild(0).gameObject.GetComponent<Image>();
        System.AddHero(0);
        System.AddHero(3);
        System.StartDirecttion();
        Assert.True(System.IsShowing);
        // The first companion appears within the start call, before any frame is played, and the
        // second is still waiting.
        var bone = Assert.Single(OnCanvas<SubHeroBoneScript>());
        Assert.Equal("SubHeroes/0", bone.image.sprite.name);

        System.StartDirecttion(); // a second start while showing changes nothing
        System.AddHero(1);        // and a late joiner is shown in the same sequence
        _scene.Host.Step(31);
        Assert.Equal(1f, panel.color.a, 3);
        Assert.Equal(new[] { "SubHeroes/0", "SubHeroes/3" }, OnCanvas<SubHeroBoneScript>().Select(b => b.image.sprite.name));
        Assert.Equal(-140f, bone.transform.LocalPosition.Y, 2); // displayYPosition 820 on a 1920-pixel screen

        _scene.Host.StepUntil(() => !System.IsShowing, "the sequence ends", 200);
        // A count of 3 includes the companion added after the start, so late joiners extend the
        // running sequence.
        Assert.Equal(3, System.heroDisplayCount);
        _scene.Host.Step(150);
        Assert.Equal(0f, panel.color.a, 3);
        Assert.Empty(OnCanvas<SubHeroBoneScript>());
        Assert.Empty(OnCanvas<SubHeroBuffTextScript>());
        // The pool holds as many idle pictures as were shown, so the sequence has given them back
        // rather than only hidden them.
        Assert.Equal(3, ObjectPooler.instance.idleCopies["heroBoneObject"].Count);
    }

    [Fact]
    public void A_buff_text_names_its_value_and_fades_in_30_frames_after_half_a_second_of_real_time()
    {
        _scene.Runtime.Time.timeScale = 0.3f; // the correct-timing slow motion does not hold the text back
        System.AddHeroWithStart(3);
        var script = Assert.Single(OnCanvas<SubHeroBuffTextScript>());
        var text = script.GetComponent<Text>();
        Assert.Equal("SubHeroBuffText3", script.GetComponent<Localize>().Term);
        // The 49 is the buff that companion 3's 50 copies give, put in place of the placeholder.
        Assert.Equal("Enemy HP -49%", text.text);
        Assert.Equal(-560f, script.transform.LocalPosition.Y);

        // 30 frames are half a real second. At a time scale of 0.3 only 0.15 seconds of game time
        // have passed, so a wait in game time would fail at the next step.
        _scene.Host.Step(30);
        Assert.Equal(1f, text.color.a);
        _scene.Host.Step();
        Assert.Equal(29f / 30f, text.color.a, 4);
        Assert.Equal(SubHeroBuffTextScript.FadingOutlineAlpha, text.outlineColor.a);
        // 59 frames after the start, 29 of the 30 fade steps are done and the text is still
        // active. The next frame finishes the fade and puts it back under the pool's group object.
        _scene.Host.Step(28);
        Assert.Equal(1f / 30f, text.color.a, 4);
        Assert.True(script.gameObject.activeSelf);
        _scene.Host.Step();
        Assert.False(script.gameObject.activeSelf);
        Assert.Equal(ObjectPooler.GroupName, script.transform.Parent.gameObject.name);
    }

    [Fact]
    public void An_empty_queue_starts_nothing()
    {
        // With nothing queued the start call must not set IsShowing, as no companion would follow
        // to end the sequence.
        System.StartDirecttion();
        Assert.False(System.IsShowing);
        Assert.Empty(OnCanvas<SubHeroBoneScript>());
    }
}

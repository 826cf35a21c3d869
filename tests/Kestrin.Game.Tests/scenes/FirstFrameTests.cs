/*
 * Checks, from what a RecordingBackend saw drawn, that a main scene is complete in the very first
 * frame that shows it. Look boils the recorded items down to a Shown: the scene, the numbers of
 * enemies and plates, and the money text. The tests step one frame at a time, pass over frames
 * that still show the earlier picture, and judge only the first one from the new scene. Stepping
 * several frames at once could miss that frame.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Field;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Scenes;

/// <summary>
/// The main scene is shown only once it is complete: until then the last picture (the loading screen, or the run
/// before) stays up, never a sky with zero counters or a plate without its enemy.
/// </summary>
public class FirstFrameTests
{
    /// <summary>
    /// Scene is null when no drawn item belongs to an object, and Money is null when the money
    /// indicator was not drawn.
    /// </summary>
    private sealed record Shown(Scene Scene, int Enemies, int Plates, string Money);

    private static Shown Look(RecordingBackend recorder)
    {
        Scene scene = null;
        int enemies = 0, plates = 0;
        string money = null;
        foreach (var item in recorder.Items)
        {
            var o = item.Source?.gameObject;
            if (o == null) continue;
            // The first item with an object decides which scene the frame is counted for.
            scene ??= o.Scene;
            if (item.Source is SpriteRenderer && o.GetComponent<EnemyParents>() != null) enemies++;
            if (item.Source is SpriteRenderer && o.name == "Plate") plates++;
            if (item.Source is Text t && o.name == "MoneyIndicator") money = t.text;
        }
        return new Shown(scene, enemies, plates, money);
    }

    [Fact]
    public void At_start_the_loading_screen_stays_until_the_main_scene_is_complete()
    {
        SaveManager.ResetProcessState();
        using var folder = new TempFolder();
        using var host = new HeadlessHost(7, folder.Path);
        host.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        var recorder = host.Record();
        host.Start(new KestrinGame());
        // An upper limit only: the loop ends at the first frame of the main scene, and 600 frames
        // without one fail the test.
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            var shown = Look(recorder);
            // A frame with no scene gives a null name and is skipped here too.
            if (shown.Scene?.name != MainSceneDefinition.Name) continue;
            Assert.True(shown.Enemies >= 1 && shown.Plates >= 1, $"the main scene's first frame shows {shown.Plates} plates and {shown.Enemies} enemies");
            // Formatted by the game's own helper from the loaded record, so the caption must
            // already show the player's money in this frame.
            Assert.Equal(ToStringWithUnit.GetValueWithUnit(SaveManager.PlayerData.realMoney), shown.Money);
            SaveManager.ResetProcessState();
            return;
        }
        Assert.Fail("The main scene was never shown.");
    }

    [Fact]
    public void After_a_run_the_last_picture_stays_until_the_next_run_is_complete()
    {
        using var game = new FieldGame();
        var recorder = game.Host.Record();
        var before = game.Host.Runtime.Scenes.ActiveScene;
        // Shown as "56.7 k": 56789 is 56.789 thousand, cut after one decimal and not rounded to
        // 56.8.
        game.Data.realMoney = 56789;
        var money = Kestrin.Game.Menus.PopupManager.instance.popupObjects[(int)Kestrin.Game.Menus.objectIndex.getMoneyPopup].GetComponent<Kestrin.Game.Menus.GetMoneyPopup>();
        money.EndGame();
        AssertFirstNewFrameIsComplete(game, recorder, before, "56.7 k");
    }

    private static void AssertFirstNewFrameIsComplete(FieldGame game, RecordingBackend recorder, Scene before, string expectedMoney)
    {
        for (int frame = 0; frame < 60; frame++)
        {
            game.Step();
            var shown = Look(recorder);
            // Compared by reference, since a scene's name would not tell the new run from the old
            // one.
            if (shown.Scene == null || ReferenceEquals(shown.Scene, before)) continue;
            Assert.True(shown.Enemies >= 1 && shown.Plates >= 1, $"the first frame of the new run shows {shown.Plates} plates and {shown.Enemies} enemies");
            Assert.Equal(expectedMoney, shown.Money);
            return;
        }
        Assert.Fail("The new run was never shown.");
    }
}

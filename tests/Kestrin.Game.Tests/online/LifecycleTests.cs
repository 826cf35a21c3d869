/*
 * Tests how the online client lives across scene loads and what its start-up does to the save
 * data. A scripted server stands behind each game, so the date reply can be chosen and the
 * requests counted.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;
using Kestrin.Game.Online;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Online;

public class LifecycleTests
{
    [Fact]
    public void The_client_survives_scene_loads_and_a_second_copy_destroys_itself()
    {
        using var server = new ScriptedHttpServer(_ => "20240131");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        var first = game.Online;
        Assert.Equal(SceneManager.PersistentSceneName, first.gameObject.Scene.name);

        // Loading the same scene again brings a second client; the steps after it give that copy
        // time to destroy itself.
        game.Runtime.Scenes.LoadScene(OnlineHarness.SceneName);
        game.Host.Step(2);
        Assert.Same(first, OnlineManager.instance);
        Assert.True(EngineObject.IsAlive(first));
        // Counts live root objects over every loaded scene, the persistent one included, since the
        // survivor lives there.
        int copies = 0;
        foreach (var scene in game.Runtime.Scenes.LoadedScenes())
            foreach (var root in scene.RootObjects)
                if (root.GetComponent<OnlineManager>() != null && EngineObject.IsAlive(root)) copies++;
        Assert.Equal(1, copies);
        // The surviving copy still serves requests, and the start-up ran once.
        game.Settle();
        Assert.Equal(1, server.Requests.Count(r => r.Target.EndsWith("getDate")));
    }

    [Fact]
    public void The_save_manager_finds_the_client_and_applies_the_daily_reset_from_the_server_date()
    {
        // Only getDate gets a usable date; the other requests are answered with "99".
        using var server = new ScriptedHttpServer(r => r.Target.EndsWith("getDate") ? "20240106" : "99");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        Assert.Equal(20240106, (int)game.Data.lastDate);
        Assert.Equal(3, (int)game.Data.freeGacha);
        Assert.True(game.Data.rankerAssistance);
        Assert.Equal(30, (int)game.Data.bossEntrancePurchaseCount);
        Assert.False(SaveManager.onlineInitOnce);
        Assert.Contains(server.Requests, r => r.Target == "/game/getRankerData");
    }

    [Fact]
    public void A_date_reply_that_is_not_a_number_applies_no_reset()
    {
        using var server = new ScriptedHttpServer(r => r.Target.EndsWith("getDate") ? "soon" : "99");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        // "soon" cannot be parsed as a date, so lastDate keeps the value it had before the reply.
        Assert.Equal(20001202, (int)game.Data.lastDate);
    }
}

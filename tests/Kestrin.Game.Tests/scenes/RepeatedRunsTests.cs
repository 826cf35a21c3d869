using System.Diagnostics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Tests.Field;
using Xunit.Abstractions;

namespace Kestrin.Game.Tests.Scenes;

/// <summary>Fifty whole runs in a row, each ending in a reload of the main scene: nothing may pile up.</summary>
public class RepeatedRunsTests
{
    private readonly ITestOutputHelper _output;

    public RepeatedRunsTests(ITestOutputHelper output) => _output = output;

    /// <summary>What the game holds between two runs, right after the reload.</summary>
    private sealed record Census(int objects, int components, int liveComponents, int renderers, int pooled, int idle,
        int cachedResources, int texturesMade, int sequences, int tweens, int boundCallbacks, int playingSounds);

    private static Census Count(FieldGame game)
    {
        var rt = game.Host.Runtime;
        int objects = 0, components = 0;
        void Walk(GameObject o)
        {
            objects++;
            components += o.Components.Count;
            foreach (Transform child in o.transform.Children) Walk(child.gameObject);
        }
        foreach (var scene in rt.Scenes.LoadedScenes())
            foreach (var root in scene.RootObjects) Walk(root);
        int idle = 0;
        foreach (var stack in ObjectPooler.instance.idleCopies.Values) idle += stack.Count;
        int bound = 0;
        foreach (var list in ExecutionOrderManager.instance.updateFunctionList) bound += list.Count;
        foreach (var list in ExecutionOrderManager.instance.startFunctionList) bound += list.Count;
        return new Census(objects, components, rt.LiveComponentCount, rt.Rendering.RendererCount,
            ObjectPooler.instance.pooledObjects.Count, idle, rt.Resources.CachedCount, TexturesMadeSoFar(),
            rt.Coroutines.Count, rt.Tweens.Count, bound, rt.Audio.Playing.Count);
    }

    // Every texture gets the next id: a probe's id says how many were ever made (the probe included).
    private static int _probes;

    private static int TexturesMadeSoFar() => new Texture2D(1, 1, null, "probe").Id - ++_probes;

    private static void PlayOneRun(FieldGame game)
    {
        var attack = game.Attack;
        game.ReleaseAtBottom();
        game.PlayUntilResult();
        game.Host.StepUntil(() => PopupManager.instance.popupObjects[(int)objectIndex.getMoneyPopup].transform.LocalScale.X > 0.99f,
            "the money popup has grown in", 300);
        game.Host.Click("GetMoneyOKButton");
        game.Host.StepUntil(() => AttackSystem.instance != null && !ReferenceEquals(AttackSystem.instance, attack) && game.Spawner != null,
            "the scene is loaded again", 60);
        game.Step(2); // the new scene's start phases
    }

    [Fact]
    public void Fifty_runs_in_a_row_leave_objects_components_pools_pictures_and_memory_flat()
    {
        using var game = new FieldGame();
        // Every creature's pictures are loaded up front, so which ones the random floors happen to show cannot
        // change the count of cached pictures between two runs.
        for (int model = 1; model <= EnemySpawner.ModelCount; model++) game.Spawner.ModelFrames(model);
        var clock = Stopwatch.StartNew();
        Census at10 = null;
        long memoryAt10 = 0;
        for (int run = 1; run <= 50; run++)
        {
            double gold = game.Data.realMoney;
            PlayOneRun(game);
            Assert.True(game.Data.realMoney > gold, $"run {run} brought no gold");
            if (run == 10)
            {
                at10 = Count(game);
                memoryAt10 = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
        var at50 = Count(game);
        long memoryAt50 = GC.GetTotalMemory(forceFullCollection: true);
        _output.WriteLine($"after run 10: {at10}, managed memory {memoryAt10 / 1024.0 / 1024.0:0.0} MB");
        _output.WriteLine($"after run 50: {at50}, managed memory {memoryAt50 / 1024.0 / 1024.0:0.0} MB; {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.Equal(at10, at50);
        // Managed memory may wander by what one scene's garbage timing leaves, not by forty runs' worth.
        Assert.True(memoryAt50 < memoryAt10 + 8 * 1024 * 1024, $"managed memory grew from {memoryAt10} to {memoryAt50} bytes");
    }
}

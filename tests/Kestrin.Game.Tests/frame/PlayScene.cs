using Kestrin.Engine.Hosting;
using Kestrin.Engine.Scenes;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Tests.Frame;

/// <summary>A headless game with one play scene: its dispatcher first, then whatever the test builds.</summary>
internal static class PlayScene
{
    public const string Name = "PlayTest";

    /// <summary>Registers and loads the scene; after one <c>Step()</c> it exists, the next frame is its first.</summary>
    public static HeadlessHost Open(Action<GameRuntime, Scene> build = null, bool withDispatcher = true)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new SceneDefinition(Name, (rt, s) =>
        {
            if (withDispatcher) rt.CreateObject("ExecutionOrderManager").AddComponent<ExecutionOrderManager>();
            build?.Invoke(rt, s);
        }));
        host.Runtime.Scenes.LoadScene(Name);
        return host;
    }

    /// <summary>Opens the scene and runs the frame that builds it.</summary>
    public static HeadlessHost Loaded(Action<GameRuntime, Scene> build = null, bool withDispatcher = true)
    {
        var host = Open(build, withDispatcher);
        host.Step();
        return host;
    }
}

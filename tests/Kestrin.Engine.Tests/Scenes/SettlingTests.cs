using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;

namespace Kestrin.Engine.Tests.Scenes;

public class SettlingTests
{
    [Theory]
    [InlineData(0, 2)]    // the frame of the load, and the next, where the scene's components start
    [InlineData(3, 5)]    // and each later frame in which a component made the frame before starts
    [InlineData(100, GameRuntime.MostSettlingFrames)] // never settles: shown after the cap all the same
    public void A_new_scene_is_held_back_while_it_is_still_starting_components(int growFrames, int heldFrames)
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new SceneDefinition("Growing", (rt, scene) =>
        {
            scene.ShownOnceSettled = true;
            rt.CreateObject("chain").AddComponent<Chain>().Frames = growFrames;
        }));
        host.Runtime.Scenes.LoadScene("Growing");
        int held = 0;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            if (host.Runtime.Scenes.ActiveScene.name != "Growing") continue;
            if (host.Runtime.IsSettling) held++;
        }
        Assert.Equal(heldFrames, held);
    }

    [Fact]
    public void A_scene_that_does_not_ask_is_shown_from_its_first_frame()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new SceneDefinition("Plain", (rt, _) => rt.CreateObject("chain").AddComponent<Chain>().Frames = 3));
        host.Runtime.Scenes.LoadScene("Plain");
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            Assert.False(host.Runtime.IsSettling);
        }
    }

    // Adds one more component in each of its first frames, as a scene that fills itself in over a few frames does.
    private sealed class Chain : Component
    {
        public int Frames;
        protected override void Update()
        {
            if (Frames-- > 0) Runtime.CreateObject("link").AddComponent<Chain>();
        }
    }
}

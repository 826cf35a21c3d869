using Kestrin.Engine.Objects;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Objects;

/// <summary>The runtime calls only the frame methods a component has code for: inherited code must still be called, in order.</summary>
public class FrameCallTests
{
    private static readonly List<string> Journal = new();

    private class Mover : Component
    {
        protected override void Update() => Journal.Add(name + ".Update");
        protected override void FixedUpdate() => Journal.Add(name + ".FixedUpdate");
    }

    /// <summary>Inherits its frame calls and adds one of its own.</summary>
    private sealed class Follower : Mover
    {
        protected override void LateUpdate() => Journal.Add(name + ".LateUpdate");
    }

    private sealed class Plain : Component
    {
    }

    [Fact]
    public void Inherited_frame_calls_are_made_in_the_order_components_went_live_and_a_dormant_one_gets_none()
    {
        using var host = TestGame.Start(frameDelta: 0.02f);
        host.Runtime.CreateObject("a").AddComponent<Follower>();
        host.Runtime.CreateObject("b").AddComponent<Plain>();
        host.Runtime.CreateObject("c").AddComponent<Mover>();
        var d = host.Runtime.CreateObject("d").AddComponent<Follower>();
        host.Step();
        Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "c.FixedUpdate", "d.FixedUpdate", "a.Update", "c.Update", "d.Update", "a.LateUpdate", "d.LateUpdate" }, Journal);

        d.enabled = false;
        host.Step();
        Journal.Clear();
        d.enabled = true; // back live: now the last to go live
        host.Runtime.CreateObject("e").AddComponent<Mover>();
        host.Step();
        Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "c.FixedUpdate", "d.FixedUpdate", "e.FixedUpdate", "a.Update", "c.Update", "d.Update", "e.Update", "a.LateUpdate", "d.LateUpdate" }, Journal);
        Assert.Equal(5, host.Runtime.LiveComponentCount);
    }
}

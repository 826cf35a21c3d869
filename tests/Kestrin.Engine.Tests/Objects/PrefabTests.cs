/*
 * Checks what Instantiate makes of a Prefab, whose callback builds the tree below a new root
 * object. Waking waits for the callback to finish, and longer if the parent is inactive, so
 * references set after AddComponent are in place when Awake runs. The tests read names, paths and
 * recorded values from the copies.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Objects;

public class PrefabTests
{
    private sealed class Wired : Component
    {
        public Transform hand;
        /// <summary>
        /// Stays -1 until Awake has run, and also if Awake finds no hand.
        /// </summary>
        public int handChildrenAtAwake = -1;
        protected override void Awake() => handChildrenAtAwake = hand?.ChildCount ?? -1;
    }

    [Fact]
    public void Copies_are_named_after_the_template_with_clone_and_nested_templates_keep_their_plain_names()
    {
        using var host = TestGame.Start();
        var sword = new Prefab("Sword", o => host.Runtime.CreateObject("Blade", o.transform));
        var boss = new Prefab("Boss2", o =>
        {
            var hand = host.Runtime.CreateObject("Hand", o.transform);
            host.Runtime.Instantiate(sword, hand.transform);
            o.AddComponent<Wired>().hand = hand.transform;
        });

        var a = host.Runtime.Instantiate(boss);
        var b = host.Runtime.Instantiate(boss);

        Assert.Equal("Boss2(Clone)", a.name);
        Assert.Equal("Boss2(Clone)", b.name);
        Assert.NotSame(a, b);
        // The path has "Sword", not "Sword(Clone)": a template instantiated while another one
        // builds gets no suffix.
        Assert.NotNull(a.transform.Find("Hand/Sword/Blade"));
        Assert.Same(boss, a.SourcePrefab);
        var wired = a.GetComponent<Wired>();
        Assert.Same(a.transform.Find("Hand"), wired.hand);
        // Sword is the hand's one direct child; Blade lies below Sword and is not counted. An
        // Awake run before the hand was assigned would have left -1.
        Assert.Equal(1, wired.handChildrenAtAwake);
    }

    [Fact]
    public void A_copy_under_an_inactive_parent_wakes_when_the_parent_activates()
    {
        using var host = TestGame.Start();
        var pool = host.Runtime.CreateObject("Pool");
        pool.SetActive(false);
        var copy = host.Runtime.Instantiate(new Prefab("Wall", o => o.AddComponent<Journal>()), pool.transform);
        var j = copy.GetComponent<Journal>();
        Assert.Same(pool.transform, copy.transform.Parent);
        Assert.Empty(j.Lines);
        pool.SetActive(true);
        Assert.Equal(new[] { "Wall(Clone).Awake", "Wall(Clone).OnEnable" }, j.Lines);
    }
}

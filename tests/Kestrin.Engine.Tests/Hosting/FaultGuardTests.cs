/*
 * Checks that an exception thrown by game code is recorded as a fault and comes out of the host as
 * a ComponentFaultException. Faulty throws in the stage named by its static ThrowIn; other tests
 * throw from a scene build, a button click and a tween completion. With FailOnFault off, the host
 * collects faults in Faults and keeps running. ThrowIn is shared, so the tests that use it set it
 * before the component is created and clear it in a finally block.
 */
using System.Collections;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.Hosting;

public class FaultGuardTests
{
    private sealed class Faulty : Component
    {
        // Static because Awake runs inside AddComponent, before a test could set a field; the tests of one class run one at a time.
        public static string ThrowIn;

        private void Maybe(string stage)
        {
            if (ThrowIn == stage) throw new InvalidOperationException("broken " + stage);
        }

        protected override void Awake() => Maybe("Awake");
        protected override void OnEnable() => Maybe("OnEnable");
        protected override void Start()
        {
            Maybe("Start");
            // Start itself succeeds in this case; the routine fails later, so the fault carries
            // the stage "sequence" and not "Start".
            if (ThrowIn == "sequence") StartCoroutine(Fails());
        }
        protected override void Update() => Maybe("Update");
        protected override void LateUpdate() => Maybe("LateUpdate");
        protected override void FixedUpdate() => Maybe("FixedUpdate");
        protected override void OnDisable() => Maybe("OnDisable");
        protected override void OnDestroy() => Maybe("OnDestroy");

        private IEnumerator Fails()
        {
            // Yielding first moves the throw into a later resumption, so it happens in the code
            // that drives sequences and not inside Start.
            yield return null;
            throw new InvalidOperationException("broken sequence");
        }
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("FixedUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    [InlineData("sequence")]
    public void A_frame_in_which_a_component_throws_fails_naming_the_component_the_call_and_the_exception(string stage)
    {
        Faulty.ThrowIn = stage;
        try
        {
            using var host = TestGame.Start();
            var thing = host.Runtime.CreateObject("thing").AddComponent<Faulty>();
            // Awake and OnEnable already throw inside AddComponent above, yet that call returns
            // normally and the fault comes out of the first Step. OnDisable and OnDestroy get
            // through the first three frames and throw in the last Step, which carries out the
            // Destroy.
            var e = Assert.Throws<ComponentFaultException>(() =>
            {
                host.Step(3);
                host.Runtime.Destroy(thing.gameObject);
                host.Step();
            });
            Assert.Contains($"InvalidOperationException in Faulty.{stage} on 'thing': broken {stage}", e.Message);
            Assert.IsType<InvalidOperationException>(e.InnerException);
        }
        finally { Faulty.ThrowIn = null; }
    }

    [Fact]
    public void A_test_that_provokes_a_fault_on_purpose_opts_out_and_still_sees_every_fault()
    {
        Faulty.ThrowIn = "Update";
        try
        {
            using var host = TestGame.Start();
            host.FailOnFault = false;
            host.Runtime.CreateObject("thing").AddComponent<Faulty>();
            host.Step(3);
            // A component that threw in Update is called again in the next frame, so three frames
            // give three faults.
            Assert.Equal(3, host.Faults.Count);
            Assert.All(host.Faults, f => Assert.Equal(("Faulty", "Update", "thing"), (f.Source, f.Stage, f.ObjectName)));
            // Turning it back on reports only what comes after.
            Faulty.ThrowIn = null;
            host.FailOnFault = true;
            host.Step();
        }
        finally { Faulty.ThrowIn = null; }
    }

    [Fact]
    public void A_scene_whose_build_throws_fails_the_frame_naming_the_scene()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new Kestrin.Engine.Scenes.SceneDefinition("Broken", (_, _) => throw new KeyNotFoundException("no layout")));
        host.Runtime.Scenes.LoadScene("Broken");
        // LoadScene has returned normally; the failed build comes out of Step, with the scene's
        // name where other faults carry the object's name.
        var e = Assert.Throws<ComponentFaultException>(() => host.Step());
        Assert.Contains("KeyNotFoundException in scene.build on 'Broken': no layout", e.Message);
    }

    [Fact]
    public void A_button_whose_click_throws_is_a_fault_and_the_game_goes_on()
    {
        using var host = TestGame.Start();
        var canvas = host.Canvas();
        var button = host.Button("Buy", canvas.transform, 0, 0);
        button.onClick.AddListener(() => throw new InvalidOperationException("no shop"));
        var c = button.GetComponent<RectTransform>().ScreenRect.center;
        // The fault comes out of Tap itself and is named after the button's click handler, not
        // after the listener that threw.
        var e = Assert.Throws<ComponentFaultException>(() => host.Tap(c.X, c.Y));
        Assert.Contains("InvalidOperationException in Button.IPointerClickHandler on 'Buy': no shop", e.Message);
        host.Step(); // the frame after runs as usual
    }

    [Fact]
    public void A_tween_whose_completion_throws_is_a_fault_and_its_followers_still_run()
    {
        using var host = TestGame.Start();
        var thing = host.Runtime.CreateObject("mover");
        // The follower is made first so that it can be handed to Then below. Move and scaling take
        // 0.1 s each, 0.2 s or 12 frames in all, well within the 30 frames stepped, so the scale
        // must have reached 2 by the end although the callback between them threw.
        var follower = thing.transform.ScaleTo(new System.Numerics.Vector3(2, 2, 2), 0.1f);
        thing.transform.MoveTo(new System.Numerics.Vector3(5, 0, 0), 0.1f).OnComplete(() => throw new InvalidOperationException("gone")).Then(follower);
        host.FailOnFault = false;
        host.Step(30);
        Assert.Equal("InvalidOperationException in Tween.OnComplete on 'mover': gone", Assert.Single(host.Faults).ToString());
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), thing.transform.LocalScale);
    }
}

/*
 * Checks how a Rigidbody2D turns gravity, forces and its own velocity into movement, by stepping a
 * headless game whose frame of 0.02 s equals one fixed step. Each test builds its own host and
 * body, spends the first Step on starting the body, and compares the result with a sum worked out
 * by hand.
 */
using System.Numerics;
using Kestrin.Engine.Physics;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Physics;

public class Rigidbody2DTests
{
    [Fact]
    public void A_body_falls_under_gravity_one_fixed_step_at_a_time()
    {
        using var host = TestGame.Start(frameDelta: 0.02f);
        var body = host.Runtime.CreateObject("rock").AddComponent<Rigidbody2D>();
        body.angularDrag = 0;
        body.angularVelocity = 90;
        host.Step(); // started
        host.Step(50); // one second of fixed steps
        // Velocity first, then position, each step: y = −g·dt²·n(n+1)/2.
        Assert.Equal(-9.81f, body.velocity.Y, 3);
        // 0.0004 is 0.02² and 1275 is 50·51/2, so the body ends near −5.003. Moving before
        // updating the velocity would give 49·50/2 = 1225 instead.
        Assert.Equal(-9.81f * 0.0004f * 1275f, body.transform.Position.Y, 3);
        Assert.Equal(90f, body.transform.Rotation, 2);
    }

    [Fact]
    public void Impulses_change_velocity_at_once_forces_act_over_one_step_and_time_scale_slows_the_steps()
    {
        using var host = TestGame.Start(frameDelta: 0.02f);
        var body = host.Runtime.CreateObject("hero").AddComponent<Rigidbody2D>();
        body.gravityScale = 0;
        body.mass = 2;
        host.Step();
        body.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        Assert.Equal(2f, body.velocity.X);
        body.AddForce(new Vector2(100, 0));
        host.Step();
        // The impulse left 4 / 2 = 2; the force accelerates by 100 / 2 = 50 and adds 1 over the
        // step.
        Assert.Equal(2f + 50f * 0.02f, body.velocity.X, 4);
        host.Step();
        Assert.Equal(3f, body.velocity.X, 4); // the force was used up

        host.Runtime.Time.timeScale = 0.5f;
        float x = body.transform.Position.X;
        host.Step(10); // five fixed steps
        Assert.Equal(x + 3f * 0.02f * 5, body.transform.Position.X, 3);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, -1f)]
    [InlineData(RigidbodyType2D.Static, 0f)]
    public void Kinematic_bodies_keep_their_velocity_and_static_ones_stay(RigidbodyType2D type, float expectedY)
    {
        using var host = TestGame.Start(frameDelta: 0.02f);
        var body = host.Runtime.CreateObject("b").AddComponent<Rigidbody2D>();
        body.bodyType = type;
        body.velocity = new Vector2(0, -1);
        // One step to start, then 50 × 0.02 s at −1 unit a second.
        host.Step(51);
        Assert.Equal(expectedY, body.transform.Position.Y, 3);
        Assert.Equal(-1f, body.velocity.Y);
    }
}

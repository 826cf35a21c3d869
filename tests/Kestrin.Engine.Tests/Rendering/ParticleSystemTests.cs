/*
 * Follows a ParticleSystem through playing, ending, restarting and stopping, reading its counters
 * after whole frames of 1/60 s. One test covers a single burst, the other a steady stream held
 * back by the particle limit.
 */
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    [Fact]
    public void An_effect_bursts_runs_its_duration_ends_and_can_be_restarted()
    {
        using var host = TestGame.Start();
        var fx = host.Runtime.CreateObject("Hit").AddComponent<ParticleSystem>();
        fx.duration = 0.5f;
        fx.startLifetime = 0.25f;
        fx.burstCount = 12;
        host.Step(2);
        Assert.True(fx.isPlaying);
        Assert.Equal(12, fx.particleCount);
        // A full second, well beyond the 0.5 s of emission plus the 0.25 s a particle lives.
        host.Step(60);
        Assert.False(fx.isPlaying);
        Assert.Equal(0, fx.particleCount);

        fx.Play();
        Assert.True(fx.isPlaying);
        Assert.Equal(0f, fx.elapsed);
        host.Step();
        Assert.Equal(12, fx.particleCount);
        host.Step(10);
        fx.Play(); // restart while running: the clock goes back, a new burst comes
        // The first burst is about 0.2 s old and still alive, so both bursts count: 12 + 12.
        host.Step();
        Assert.Equal(1f / 60f, fx.elapsed, 4);
        Assert.Equal(24, fx.particleCount);
    }

    [Fact]
    public void A_looping_stream_keeps_emitting_at_its_rate_within_the_particle_limit()
    {
        using var host = TestGame.Start();
        var fx = host.Runtime.CreateObject("Rain").AddComponent<ParticleSystem>();
        fx.loop = true;
        fx.burstCount = 0;
        fx.rateOverTime = 60;
        fx.startLifetime = 10;
        fx.maxParticles = 50;
        host.Step(31);
        Assert.InRange(fx.particleCount, 29, 31);
        // Without the limit about 150 would be alive, as none reaches its age of 10 s.
        host.Step(120);
        Assert.Equal(50, fx.particleCount);
        Assert.True(fx.isEmitting);
        fx.Stop();
        fx.Clear();
        // Clear removes the living particles; this step shows that Stop keeps new ones from
        // following.
        host.Step();
        Assert.Equal(0, fx.particleCount);
    }
}

using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;

namespace Kestrin.Game.Scenes;

/// <summary>
/// The particle effects the field, the boss fight and the raid share, made one way for all three, and the factory
/// every scene's particles are made with.
/// </summary>
internal static class ParticleRecipes
{
    /// <summary>The burst at the hero when a release is correct; hidden until it plays.</summary>
    public static GameObject CorrectTiming(GameRuntime runtime)
    {
        var o = Particles(runtime, "Timing100Particle", null, "Particles/CorrectTiming", Color.FromHex("#FFF2A0"), burst: 48, speed: 5f, life: 0.8f, size: 0.4f);
        o.SetActive(false);
        return o;
    }

    /// <summary>The hero's death burst; hidden until it plays.</summary>
    public static GameObject HeroDeath(GameRuntime runtime)
    {
        var o = Particles(runtime, "DeathEffect", null, "Particles/Death", Color.FromHex("#FF5A4A"), burst: 36, speed: 4f, life: 0.9f, size: 0.35f, gravity: 0.3f);
        o.SetActive(false);
        return o;
    }

    /// <summary>The sparks that circle the hero while the finger charges; hidden until a charge.</summary>
    public static GameObject Charging(GameRuntime runtime, Transform hero)
    {
        var o = Particles(runtime, "ChargingParticle", hero, "Particles/Charging", Palette.Gold, burst: 0, speed: 1.4f, life: 0.55f, size: 0.28f, rate: 45, loop: true, radius: 0.9f);
        o.GetComponent<ParticleSystem>().worldSpace = false;
        o.SetActive(false);
        return o;
    }

    /// <summary>A particle system with a sprite, a colour that fades out, and speeds, lives and sizes that vary a little.</summary>
    public static GameObject Particles(GameRuntime runtime, string name, Transform parent, string sprite, Color color, int burst, float speed,
        float life, float size, float rate = 0, bool loop = false, float gravity = 0, float radius = 0)
    {
        var o = runtime.CreateObject(name, parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.sprite = runtime.Resources.Load<Sprite>(sprite);
        ps.startColor = color;
        ps.endColor = color.WithAlpha(0);
        ps.burstCount = burst;
        ps.startSpeed = speed;
        ps.startSpeedRandom = speed * 0.4f;
        ps.startLifetime = life;
        ps.startLifetimeRandom = life * 0.3f;
        ps.startSize = size;
        ps.startSizeRandom = size * 0.4f;
        ps.rateOverTime = rate;
        ps.loop = loop;
        ps.duration = loop ? 1f : life * 1.3f;
        ps.gravityModifier = gravity;
        ps.shapeRadius = radius;
        ps.endSizeFactor = 0.3f;
        ps.angularSpeedRandom = 180;
        ps.maxParticles = Math.Max(64, burst + (int)(rate * life * 2));
        ps.sortingOrder = SortingOrders.Effect;
        return o;
    }
}

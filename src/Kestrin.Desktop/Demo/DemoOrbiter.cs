using System.Numerics;
using Kestrin.Engine.Objects;

namespace Kestrin.Desktop.Demo;

/// <summary>Flies an object round a figure of eight (the trail follows it).</summary>
internal sealed class DemoOrbiter : Component
{
    public Vector3 centre;
    public float radius = 2f, speed = 2f;

    protected override void Update()
    {
        float t = (float)Time.time * speed;
        transform.Position = centre + new Vector3(MathF.Sin(t) * radius, MathF.Sin(t * 2f) * radius * 0.4f, 0);
    }
}

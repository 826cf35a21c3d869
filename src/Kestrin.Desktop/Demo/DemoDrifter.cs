/*
 * Sways an object around its starting position and optionally spins it. The position is recomputed
 * from the clock and the stored origin, so no error builds up, while the rotation is added up
 * frame by frame.
 */
using System.Numerics;
using Kestrin.Engine.Objects;

namespace Kestrin.Desktop.Demo;

/// <summary>Sways a sprite around where it started and spins it.</summary>
internal sealed class DemoDrifter : Component
{
    private Vector3 _origin;

    public float phase, amplitude = 0.3f, speed = 1f, spin;

    protected override void Start() => _origin = transform.LocalPosition;

    protected override void Update()
    {
        float t = (float)Time.time * speed + phase;
        transform.LocalPosition = _origin + new Vector3(MathF.Sin(t) * amplitude, MathF.Cos(t * 0.7f) * amplitude * 0.5f, 0);
        if (spin != 0) transform.LocalRotation += spin * Time.deltaTime;
    }
}

/*
 * Moves its transform by integrating velocity and spin once per fixed step. Continuous forces and
 * torques add up between steps until FixedUpdate spends and clears them, while impulses change the
 * velocities at once. Velocity is updated before position, so a force moves the body in the same
 * step that consumes it.
 */
using System.Numerics;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Physics;

/// <summary>A 2D body integrated in the fixed step: gravity, velocity, spin, forces and torques.</summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>World gravity in units per second squared.</summary>
    public static readonly Vector2 Gravity = new(0, -9.81f);

    private Vector2 _force;
    private float _torque;

    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;
    public float gravityScale { get; set; } = 1f;
    public float mass { get; set; } = 1f;
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    public Vector2 velocity { get; set; }

    /// <summary>Degrees per second about z.</summary>
    public float angularVelocity { get; set; }

    public bool simulated { get; set; } = true;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        // The floor keeps a zero or negative mass from dividing by zero or reversing the push.
        if (mode == ForceMode2D.Impulse) velocity += force / MathF.Max(mass, 1e-6f);
        else _force += force;
    }

    /// <summary>Torque in degrees-per-second units of angular velocity per unit mass.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) angularVelocity += torque / MathF.Max(mass, 1e-6f);
        else _torque += torque;
    }

    protected internal override void FixedUpdate()
    {
        if (!simulated || bodyType == RigidbodyType2D.Static) return;
        float dt = Time.fixedDeltaTime;
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            float inv = 1f / MathF.Max(mass, 1e-6f);
            // Gravity is not multiplied by inv, so mass does not alter its pull.
            velocity += (Gravity * gravityScale + _force * inv) * dt;
            angularVelocity += _torque * inv * dt;
            // This factor shrinks velocity without ever reversing it: drag 5 at dt 0.02 keeps 1 /
            // 1.1, about 91%.
            if (drag > 0) velocity *= 1f / (1f + drag * dt);
            if (angularDrag > 0) angularVelocity *= 1f / (1f + angularDrag * dt);
        }
        // Kinematic bodies reach this too, discarding their gathered forces unused.
        _force = Vector2.Zero;
        _torque = 0;
        var p = transform.Position;
        transform.Position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        transform.Rotation += angularVelocity * dt;
    }
}

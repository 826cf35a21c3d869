namespace Kestrin.Engine.Physics;

/// <summary>Dynamic bodies move under forces; kinematic ones keep their velocity; static ones do not move.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}

namespace Kestrin.Engine.Objects;

/// <summary>The frame calls a component type has its own code for; the runtime calls no others.</summary>
[Flags]
internal enum FrameCalls : byte
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

using Kestrin.Engine.Objects;

namespace Kestrin.Game.Frame;

/// <summary>
/// A parameterless operation bound to the component that owns it, so the dispatcher can drop it once that
/// component is destroyed. Two callbacks are equal when they have the same owner and the same operation.
/// </summary>
public readonly struct OrderedCallback : IEquatable<OrderedCallback>
{
    public OrderedCallback(Component owner, Action operation)
    {
        this.owner = owner;
        this.operation = operation ?? throw new ArgumentNullException(nameof(operation));
    }

    /// <summary>The component the operation belongs to; null for an operation that no component owns (never dropped).</summary>
    public readonly Component owner;

    public readonly Action operation;

    /// <summary>The owner was destroyed: the callback must not run again.</summary>
    public bool IsOwnerDestroyed => owner is not null && owner.IsDestroyed;

    /// <summary>A callback whose owner is the operation's own target (a component's method group).</summary>
    public static OrderedCallback Of(Action operation) => new(operation?.Target as Component, operation);

    public void Invoke() => operation();

    // Delegates made twice from the same method group of the same object compare equal.
    public bool Equals(OrderedCallback other) => ReferenceEquals(owner, other.owner) && Equals(operation, other.operation);

    public override bool Equals(object obj) => obj is OrderedCallback o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(owner, operation);

    public static bool operator ==(OrderedCallback a, OrderedCallback b) => a.Equals(b);

    public static bool operator !=(OrderedCallback a, OrderedCallback b) => !a.Equals(b);
}

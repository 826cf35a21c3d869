using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrin.Engine.Objects;

/// <summary>
/// Which frame calls each component type overrides, found once per type: most components (renderers, rectangles,
/// images) have none, and calling their empty methods every frame cost more than the rest of the loop.
/// </summary>
internal static class FrameCallTypes
{
    private static readonly ConcurrentDictionary<Type, FrameCalls> Known = new();

    public static FrameCalls Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.FixedUpdate)) ? FrameCalls.FixedUpdate : FrameCalls.None)
        | (Overrides(t, nameof(Component.Update)) ? FrameCalls.Update : FrameCalls.None)
        | (Overrides(t, nameof(Component.LateUpdate)) ? FrameCalls.LateUpdate : FrameCalls.None));

    private static bool Overrides(Type type, string name)
    {
        try
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            return method == null || method.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true; // when in doubt, call it
        }
    }
}

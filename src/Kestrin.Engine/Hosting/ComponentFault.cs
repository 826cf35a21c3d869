namespace Kestrin.Engine.Hosting;

/// <summary>An exception the runtime caught so the frame could go on: who threw it, at which step, and what it was.</summary>
public sealed class ComponentFault
{
    public ComponentFault(string source, string stage, string objectName, Exception exception)
    {
        Source = source;
        Stage = stage;
        ObjectName = objectName;
        Exception = exception;
    }

    /// <summary>The component's type name, or what else ran the code (a scene, a resource provider).</summary>
    public string Source { get; }

    /// <summary>The call that threw: "Update", "Awake", "sequence", "build", …</summary>
    public string Stage { get; }

    /// <summary>The object the component sits on, the scene's or the resource's name; null when none applies.</summary>
    public string ObjectName { get; }

    public Exception Exception { get; }

    public override string ToString() =>
        $"{Exception.GetType().Name} in {Source}.{Stage}{(ObjectName != null ? $" on '{ObjectName}'" : "")}: {Exception.Message}";
}

namespace Kestrin.Engine.Objects;

/// <summary>
/// A named recipe that builds an object tree with its components and fields wired.
/// Every copy is named after the template with the suffix "(Clone)".
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Fills a fresh root object (already named) with children and components.</summary>
    public Action<GameObject> Build { get; }

    public override string ToString() => Name;
}

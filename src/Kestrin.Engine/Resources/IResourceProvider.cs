namespace Kestrin.Engine.Resources;

/// <summary>A source of resources by path ("Swords/12", "csvSheet/chicken"); generated content and files plug in the same way.</summary>
public interface IResourceProvider
{
    /// <summary>Loads the resource of that path and type, or returns false when this provider has none.</summary>
    bool TryLoad(string path, Type type, out object resource);
}

using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Localization;

/// <summary>Named parameters of the localised text on the same object.</summary>
public sealed class LocalizationParamsManager : Component
{
    private readonly Dictionary<string, (string value, bool localize)> _params = new();

    public IReadOnlyDictionary<string, (string value, bool localize)> Parameters => _params;

    /// <summary>Sets a parameter; with localize, the value is itself a term to translate.</summary>
    public void SetParameterValue(string name, string value, bool localize = true)
    {
        _params[name] = (value ?? "", localize);
        GetComponent<Localize>()?.OnLocalize();
    }

    public string GetParameterValue(string name) => _params.TryGetValue(name, out var v) ? v.value : null;
}

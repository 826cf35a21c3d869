using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Localization;

/// <summary>Shows the translation of a term (with its parameters) in the text on the same object.</summary>
public sealed class Localize : Component
{
    private string _term;

    public string Term
    {
        get => _term;
        set => SetTerm(value);
    }

    /// <summary>The text last written (the translation with parameters applied).</summary>
    public string TranslatedText { get; private set; }

    public void SetTerm(string term)
    {
        _term = term;
        OnLocalize();
    }

    /// <summary>Writes the current translation into the text element.</summary>
    public void OnLocalize()
    {
        if (gameObject == null || _term == null) return;
        var loc = Runtime.Localization;
        var raw = loc.GetTranslation(_term) ?? _term;
        var p = GetComponent<LocalizationParamsManager>();
        TranslatedText = p == null ? raw : loc.ApplyParameters(raw, p.Parameters);
        var text = GetComponent<Text>();
        if (text != null) text.text = TranslatedText;
    }

    protected internal override void OnEnable()
    {
        Runtime.Localization.LanguageChanged += OnLocalize;
        OnLocalize();
    }

    protected internal override void OnDisable() => Runtime.Localization.LanguageChanged -= OnLocalize;
}

using System.Collections;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Field;

/// <summary>The text under a shown sub-hero naming its buff; it fades out by itself and goes back to the pool.</summary>
public class SubHeroBuffTextScript : Component
{
    /// <summary>Frames of the fade after the delay.</summary>
    public const int FadeFrames = 30;

    /// <summary>The outline's alpha while the text fades.</summary>
    public const float FadingOutlineAlpha = 0.9667f;

    private static readonly WaitForSecondsRealtime Delay = new(0.5f);

    private Text _text;
    private Localize _localize;
    private LocalizationParamsManager _params;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _localize = GetComponent<Localize>();
        _params = GetComponent<LocalizationParamsManager>();
    }

    protected override void OnEnable()
    {
        BuffTextFade.Show(_text);
        StartCoroutine(BuffTextFade.FadeAndReturn(_text, gameObject, Delay));
    }

    /// <summary>Names the buff of sub-hero kind id with its current value ("buffValue").</summary>
    public void SetTextId(int id)
    {
        ulong value = SubHeroSystem.instance != null ? SubHeroSystem.instance.GetBuffValue(id) : 0UL;
        _params?.SetParameterValue("buffValue", value.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
        _localize?.SetTerm("SubHeroBuffText" + id);
    }
}

using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Field;

/// <summary>The text under a shown pet naming its effect; it fades out by itself (game time) and goes back to the pool.</summary>
public class PetBuffTextScript : Component
{
    private static readonly WaitForSeconds Delay = new(0.5f);

    private Text _text;
    private Localize _localize;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _localize = GetComponent<Localize>();
    }

    protected override void OnEnable()
    {
        BuffTextFade.Show(_text);
        StartCoroutine(BuffTextFade.FadeAndReturn(_text, gameObject, Delay));
    }

    /// <summary>Names the effect of pet id.</summary>
    public void SetTextId(int id) => _localize?.SetTerm("PetBuffText" + id);
}

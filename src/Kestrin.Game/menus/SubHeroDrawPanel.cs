using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>The result of free sub-hero draws: one picture and name per draw; a tap dismisses it.</summary>
public class SubHeroDrawPanel : Component
{
    /// <summary>The draw slots: a picture and a name (with a localisation component) each.</summary>
    public Image[] pictures = Array.Empty<Image>();
    public Text[] names = Array.Empty<Text>();

    private static readonly string[] PicturePaths = Build("SubHeroes/");
    private static readonly string[] NameTerms = Build("SubHeroName");

    /// <summary>Shows the drawn kinds in the slots (extra slots hide) and brings the panel up.</summary>
    public void Show(List<int> kinds)
    {
        for (int i = 0; i < pictures.Length; i++)
        {
            bool used = kinds != null && i < kinds.Count && kinds[i] >= 0 && kinds[i] < PicturePaths.Length;
            if (pictures[i] != null)
            {
                pictures[i].gameObject.SetActive(used);
                if (used) pictures[i].sprite = Runtime.Resources.Load<Sprite>(PicturePaths[kinds[i]]);
            }
            if (i < names.Length && names[i] != null)
            {
                names[i].gameObject.SetActive(used);
                if (!used) continue;
                var localize = names[i].gameObject.GetComponent<Localize>();
                if (localize != null) localize.SetTerm(NameTerms[kinds[i]]);
                else names[i].text = Runtime.Localization.GetTranslation(NameTerms[kinds[i]]) ?? NameTerms[kinds[i]];
            }
        }
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
    }

    private static string[] Build(string prefix)
    {
        var a = new string[10];
        for (int i = 0; i < a.Length; i++) a[i] = prefix + i;
        return a;
    }
}

using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>One ability slot: a card in its rank's colours, the rank name, the ability's text with its value, and the lock.</summary>
public class AbilityButtonScript : Component
{
    /// <summary>Rank multipliers of an ability's base value.</summary>
    public static readonly int[] RankMultipliers = { 1, 2, 4, 6, 20 };

    public int myIndex;
    public Color[] rankColors = Array.Empty<Color>();
    public Sprite[] backgroundImages = Array.Empty<Sprite>();
    public Text rankText, effectText;
    public Image abilityIcon;
    public Func<int, Sprite> abilityPicture;
    public GameObject protectImage;

    /// <summary>Shows the slot's ability and rank; values a damaged record holds out of range show as rank 0 or no ability.</summary>
    public void Init()
    {
        var save = SaveManager.PlayerData;
        if (save == null || myIndex >= save.abilityRank.Length || myIndex >= save.abilityIndex.Length) return;
        int k = save.abilityRank[myIndex];
        if (k < 0 || k >= RankMultipliers.Length) k = 0;
        int a = save.abilityIndex[myIndex];
        var image = GetComponent<Image>();
        if (image != null && k < backgroundImages.Length) image.sprite = backgroundImages[k];
        PowerTexts.SetTerm(rankText, "AbilityRank" + k);
        if (rankText != null && k < rankColors.Length) rankText.color = rankColors[k];
        bool known = a >= 0 && save.abilityValues != null && a < save.abilityValues.Length;
        PowerTexts.SetParam(effectText, "value", known ? (RankMultipliers[k] * save.abilityValues[a]).ToString() : "0");
        PowerTexts.SetTerm(effectText, known ? "AbilityInformation" + a : "");
        if (abilityIcon != null)
        {
            if (known) abilityIcon.sprite = abilityPicture?.Invoke(a);
            abilityIcon.color = known ? Color.White : new Color(1, 1, 1, 0);
        }
    }

    public void SetProtectImage(bool onOff) => protectImage?.SetActive(onOff);
}

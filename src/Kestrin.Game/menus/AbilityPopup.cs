using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The ability screen: three slots, each one of 17 abilities at a rank 0 … 4. A roll redraws the unprotected slots
/// for cristal; protecting slots raises the price (1, 10, 50); rolling away a rank 3 or 4 asks first.
/// </summary>
public class AbilityPopup : PopupObjectParent
{
    public static AbilityPopup instance;

    public bool[] protectedIndex = new bool[3];
    public AbilityButtonScript[] abilityButtons = Array.Empty<AbilityButtonScript>();
    public Text priceText;

    /// <summary>The roll button's look, greyed while the price is more than the crystals held.</summary>
    public CrystalPriceButton rollPrice;
    public int price;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowPopup() => PopupEscapeStack.Open(objectIndex.abilityPopup);

    public void HidePopup() => PopupEscapeStack.Close(objectIndex.abilityPopup);

    public override void PopupStart()
    {
        base.PopupStart();
        ReportDamagedSlots();
        for (int i = 0; i < abilityButtons.Length; i++)
        {
            if (i < protectedIndex.Length) protectedIndex[i] = false;
            abilityButtons[i]?.Init();
            abilityButtons[i]?.SetProtectImage(false);
        }
        CalcPrice();
        AttackSystem.canGetMouseInput = false;
    }

    private bool _reported;

    // An older or damaged record may name an ability or rank this game does not have: the slot shows what it can.
    private void ReportDamagedSlots()
    {
        var save = SaveManager.PlayerData;
        if (_reported || save?.abilityIndex == null || save.abilityRank == null) return;
        _reported = true;
        int damaged = 0;
        for (int i = 0; i < save.abilityIndex.Length; i++)
        {
            bool ability = save.abilityIndex[i] >= 0 && save.abilityValues != null && save.abilityIndex[i] < save.abilityValues.Length;
            bool rank = i < save.abilityRank.Length && save.abilityRank[i] >= 0 && save.abilityRank[i] < AbilityButtonScript.RankMultipliers.Length;
            if (!ability || !rank) damaged++;
        }
        if (damaged > 0)
            Runtime.Log.LogWarning($"Ability screen: {damaged} ability slots of the save record are out of range; they show rank 0 or no ability until rolled.");
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        AttackSystem.canGetMouseInput = true;
    }

    /// <summary>A lock button: toggles the protection of slot <paramref name="index"/>.</summary>
    public void ProtectIndex(int index)
    {
        if (index < 0 || index >= protectedIndex.Length) return;
        protectedIndex[index] = !protectedIndex[index];
        for (int i = 0; i < abilityButtons.Length && i < protectedIndex.Length; i++) abilityButtons[i]?.SetProtectImage(protectedIndex[i]);
        CalcPrice();
    }

    /// <summary>Cristal price of a roll: 1, 10 or 50 with 0, 1 or 2 slots protected; 0 (no roll) with all three.</summary>
    public void CalcPrice()
    {
        int n = 0;
        foreach (bool p in protectedIndex) if (p) n++;
        price = n switch { 0 => 1, 1 => 10, 2 => 50, _ => 0 };
        if (priceText != null) priceText.text = price.ToString();
        if (rollPrice != null) rollPrice.price = price;
    }

    /// <summary>The roll button: asks first when an unprotected slot holds rank 3 or 4.</summary>
    public void RollButton()
    {
        var save = SaveManager.PlayerData;
        CalcPrice();
        if (save == null || price == 0) return;
        if (save.cristal < price) { CrystalPriceButton.SayNotEnough(); return; }
        for (int i = 0; i < protectedIndex.Length && i < save.abilityRank.Length; i++)
        {
            if (protectedIndex[i] || save.abilityRank[i] <= 2) continue;
            PopupEscapeStack.Open(objectIndex.abilityRerollPopup);
            return;
        }
        RollAbility();
    }

    /// <summary>Pays and redraws every unprotected slot's ability and rank; saves.</summary>
    public void RollAbility()
    {
        var save = SaveManager.PlayerData;
        CalcPrice();
        if (save == null || price == 0 || save.cristal < price) return;
        save.cristal = save.cristal - price;
        int slots = Math.Min(Math.Min(protectedIndex.Length, save.abilityIndex.Length), save.abilityRank.Length);
        for (int i = 0; i < slots; i++)
        {
            if (protectedIndex[i]) continue;
            save.abilityIndex[i] = Runtime.Random.Range(0, save.abilityCount);
            save.abilityRank[i] = GetRandomRank();
            if (i < abilityButtons.Length) abilityButtons[i]?.Init();
        }
        SaveManager.SaveData();
    }

    /// <summary>A rank: 4 for 1 %, 3 for 10 %, 2 for 20 %, 1 for 30 %, 0 for 39 %.</summary>
    public int GetRandomRank()
    {
        int r = Runtime.Random.Range(0, 100);
        return r > 98 ? 4 : r > 88 ? 3 : r > 68 ? 2 : r > 38 ? 1 : 0;
    }
}

using System.Text.Json.Nodes;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The jewel screen: the six slots of the current preset, the three preset buttons, the list of effect totals and the
/// expected damage of one correct-timing hit. A tap on a filled slot empties it; on an empty slot it opens the chooser.
/// </summary>
public class JewelPopupScript : PopupObjectParent
{
    public static JewelPopupScript instance;

    /// <summary>The six slot objects: child 0 the jewel picture, child 1 the rank frame.</summary>
    public GameObject[] equipJewels = new GameObject[JewelManager.SlotsPerPreset];

    /// <summary>Rank frames; entry rank + 1 is used (entry 0 unused).</summary>
    public Sprite[] rankPanelImage = Array.Empty<Sprite>();

    /// <summary>The slot's own picture when empty (a dashed "+") and under a jewel (plain); unset keeps it.</summary>
    public Sprite emptySlotPicture, filledSlotPicture;

    /// <summary>The recycling list of effect totals.</summary>
    public ListItemManagerScript effectTextPanel;

    /// <summary>The three preset buttons' images.</summary>
    public Image[] presetButton = Array.Empty<Image>();

    public Text TargetDamageText;

    /// <summary>The picture of a jewel by its number, if a builder hands one; otherwise "Rune/n" from the resources.</summary>
    public Func<int, Sprite> runePicture;

    private bool _reported;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void PopupStart()
    {
        base.PopupStart();
        AttackSystem.canGetMouseInput = false;
        var save = SaveManager.PlayerData;
        if (!_reported) { _reported = true; JewelRecordCheck.Report(save, Runtime.Log, "Jewel screen"); }
        SetPreset(save == null ? 0 : save.targetPreset);
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        AttackSystem.canGetMouseInput = true;
        effectTextPanel?.ClearContents();
        // Equipping changes what the next run does: keep it even if the game stops before the next autosave.
        SaveManager.SaveData();
    }

    public void ShowPopup() => PopupEscapeStack.Open(objectIndex.jewelPopup);

    public void HidePopup() => PopupEscapeStack.Close(objectIndex.jewelPopup);

    /// <summary>A preset button: makes preset 0 … 2 current.</summary>
    public void SetPreset(int preset)
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        preset = Math.Clamp(preset, 0, 2);
        save.targetPreset = preset;
        // Tabs show the chosen preset lit; plain buttons darken it.
        for (int i = 0; i < presetButton.Length; i++)
        {
            if (presetButton[i] == null) continue;
            var tab = presetButton[i].GetComponent<TabButton>();
            if (tab != null) tab.SetSelected(i == preset);
            else presetButton[i].color = i == preset ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White;
        }
        Init();
    }

    /// <summary>Redraws the slots, the totals and the expected damage.</summary>
    public void Init()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        for (int s = 0; s < equipJewels.Length; s++)
        {
            var slot = equipJewels[s];
            if (slot == null || slot.transform.ChildCount < 2) continue;
            var picture = slot.transform.GetChild(0).gameObject.GetComponent<Image>();
            var frame = slot.transform.GetChild(1).gameObject.GetComponent<Image>();
            var jewel = SlotJewel(save, s);
            int rank = jewel == null ? -1 : JewelRecordCheck.Rank(jewel);
            bool showPicture = jewel != null && JewelRecordCheck.ValidPicture(jewel);
            bool showFrame = jewel != null && rank + 1 >= 1 && rank + 1 < rankPanelImage.Length;
            var plate = slot.GetComponent<Image>();
            var platePicture = jewel != null ? filledSlotPicture : emptySlotPicture;
            if (plate != null && platePicture != null) plate.sprite = platePicture;
            if (picture != null)
            {
                if (showPicture) picture.sprite = JewelInvenItem.RuneSprite(picture, runePicture, JewelRecordCheck.Picture(jewel));
                picture.color = showPicture ? Color.White : new Color(1, 1, 1, 0);
            }
            if (frame != null)
            {
                if (showFrame) frame.sprite = rankPanelImage[rank + 1];
                frame.color = showFrame ? Color.White : new Color(1, 1, 1, 0);
            }
        }
        JewelManager.instance?.CalcEffect();
        effectTextPanel?.Init(JewelManager.effectInstance.GetEffectCount(), true);
        if (TargetDamageText != null) TargetDamageText.text = ToStringWithUnit.GetValueWithUnit2(CalcDamageAndCheckTiming());
    }

    private static JsonObject SlotJewel(MainSave save, int slot)
    {
        int g = save.targetPreset * JewelManager.SlotsPerPreset + slot;
        return save.equippedJewels != null && g >= 0 && g < save.equippedJewels.Length ? save.equippedJewels[g] : null;
    }

    /// <summary>A slot button: empties a filled slot, or opens the chooser for an empty one.</summary>
    public void EquipJewel(int index)
    {
        var save = SaveManager.PlayerData;
        if (save == null || index < 0 || index >= JewelManager.SlotsPerPreset) return;
        if (SlotJewel(save, index) != null)
        {
            JewelManager.instance?.UnequipJewel(index);
            Init();
            return;
        }
        PopupEscapeStack.Open(objectIndex.jewelEquipPopup, new[] { index.ToString() });
    }

    /// <summary>Empties every slot of all three presets.</summary>
    public void UnEquipAll()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        if (save.equippedJewels != null) Array.Clear(save.equippedJewels);
        if (save.jewels != null)
            foreach (var jewel in save.jewels)
                if (jewel != null)
                    foreach (var key in JewelManager.presetKeys) jewel[key] = -1;
        JewelManager.instance?.SortJewels();
        JewelManager.instance?.CalcEffect();
        Init();
    }

    /// <summary>The damage of one correct-timing hit at the current totals, as the jewel screen previews it.</summary>
    public double CalcDamageAndCheckTiming()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return 0;
        var heroes = SubHeroSystem.instance;
        float multiplier = 1;
        if (Owns(save, 5)) multiplier = 2;
        if (Owns(save, 11)) multiplier *= 1.5f;
        if (Owns(save, 13)) multiplier *= 4;
        heroes?.SetMultiplier(multiplier);
        double Buff(buffNames b) => heroes == null ? 0 : (double)heroes.GetBuffValue(b);
        var jewels = JewelManager.effectInstance;

        double p = Math.Pow(save.swordLevel, 1.5);
        double b = p * (p + 10);
        double t = 2 * b + b * Buff(buffNames.attack) / 100 + b * Buff(buffNames.attackWhenCorrectTiming) / 100;
        double cd = 200 + Buff(buffNames.criticalDamage) + Buff(buffNames.criticalDamageWhenCorrectTIming) + jewels.GetEffect("cd");
        double cc = 5 + Buff(buffNames.criticalPercent) + Buff(buffNames.criticalPercentWhenCorrectTIming) + jewels.GetEffect("cc");
        int n = (int)cc / 100;
        double h = cd * (Math.Max(n, 0) + 2);
        t += b * jewels.GetEffect("dmg") / 100 + b * h / 100;
        double e = save.egoLevel;
        ulong debuff = Math.Min((ulong)SubHeroSystem.MaxEnemyHpDebuff, heroes == null ? 0UL : heroes.GetBuffValue(buffNames.enemyHpDebuff));
        return (t + t / 100 * 2 * e) * (10000UL / (100UL - debuff)) / 100;
    }

    private static bool Owns(MainSave save, int pet) => save.pets != null && pet < save.pets.Length && save.pets[pet];
}

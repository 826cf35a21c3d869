using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrin.Engine.Objects;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The jewel model: creating jewels with their odds, the inventory order, equipping in the three presets, the
/// effect totals of the current preset, the upgrade price and the powder a jewel grinds into.
/// </summary>
public class JewelManager : Component
{
    public const int MaxJewels = 100;
    public const int SlotsPerPreset = 6;

    public static JewelManager instance;

    /// <summary>The effect keys, in order.</summary>
    public static readonly string[] jewelStr = { "dmg", "cc", "cd", "money", "re", "dmg_boss", "cc_boss", "cd_boss" };

    // Declared after the keys: a static initialiser runs in declaration order and the totals need the keys.
    /// <summary>The totals every consumer reads; a neutral one exists before any scene creates the manager.</summary>
    public static JewelEffect effectInstance = new();

    /// <summary>The keys every record has; all others are effect keys.</summary>
    public static readonly string[] bookkeepingKeys = { "level", "rank", "new", "equip", "equip1", "equip2", "image" };

    /// <summary>The record field of each preset's slot.</summary>
    public static readonly string[] presetKeys = { "equip", "equip1", "equip2" };

    private static readonly int[] GrindFactors = { 2, 3, 5, 6, 8 };

    private bool _started;

    protected override void Awake()
    {
        if (instance != null && instance != this && IsAlive(instance) && instance.gameObject.Runtime == Runtime)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        StartUp();
    }

    // The save may be loaded after this object woke in the same scene build: try again before the first frame.
    protected override void Start()
    {
        if (instance == this && !_started) StartUp();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void StartUp()
    {
        effectInstance = new JewelEffect();
        var save = SaveManager.PlayerData;
        if (save == null) return;
        _started = true;
        RefreshMultiplier();
        CalcEffect();
    }

    /// <summary>Pet 7 doubles every total; the pet shop calls this after buying it.</summary>
    public void RefreshMultiplier()
    {
        var save = SaveManager.PlayerData;
        effectInstance.SetMultiplier(save != null && WeaponUpgradeButton.OwnsPet(save, 7) ? 2f : 1f);
    }

    // ---------- creation ----------

    /// <summary>A new level-1 jewel; rank −1 draws the rank, any other value forces it (the draw is still made).</summary>
    public JsonObject CreateJewel(int specificRank)
    {
        var random = Runtime.Random;
        var jewel = new JsonObject { ["level"] = 1 };
        int r = random.Range(0, 100);
        int rank = specificRank != -1 ? specificRank : r < 4 ? 4 : r < 11 ? 3 : r < 31 ? 2 : r < 61 ? 1 : 0;
        jewel["rank"] = rank;
        jewel["new"] = 1;
        jewel["equip"] = -1;
        jewel["equip1"] = -1;
        jewel["equip2"] = -1;
        jewel["image"] = random.Range(1, 82);

        var candidates = new List<string>(jewelStr);
        bool penalty = false;
        if (random.Range(0, 3) < 2)
        {
            int pick = random.Range(0, candidates.Count);
            jewel[candidates[pick]] = (float)(-1 - rank);
            candidates.RemoveAt(pick);
            penalty = true;
        }
        for (int i = 0; i < 2; i++)
        {
            int pick = random.Range(0, candidates.Count);
            float value = penalty ? 3 * rank + random.Range(0.1f, 3f) : 2 * rank + random.Range(0.1f, 2f);
            jewel[candidates[pick]] = value;
            candidates.RemoveAt(pick);
        }
        return jewel;
    }

    /// <summary>Adds a jewel to the inventory unless it is full or the record is incomplete (then it is dropped).</summary>
    public void AddJewels(JsonObject jewel)
    {
        var save = SaveManager.PlayerData;
        if (save == null || jewel == null) return;
        save.jewels ??= new List<JsonObject>();
        if (save.jewels.Count >= MaxJewels) return;
        foreach (var key in bookkeepingKeys)
            if (!jewel.ContainsKey(key)) return;
        save.jewels.Add(jewel);
        SortJewels();
    }

    // ---------- order ----------

    /// <summary>Inventory order: new first, then equipped in any preset, then rank, then level, all descending.</summary>
    public void SortJewels()
    {
        var jewels = SaveManager.PlayerData?.jewels;
        if (jewels == null || jewels.Count < 2) return;
        int n = jewels.Count;
        var isNew = new int[n];
        var equipped = new int[n];
        var rank = new int[n];
        var level = new int[n];
        for (int i = 0; i < n; i++)
        {
            isNew[i] = GetInt(jewels[i], "new");
            equipped[i] = IsEquipped(jewels[i]) ? 1 : 0;
            rank[i] = GetInt(jewels[i], "rank");
            level[i] = GetInt(jewels[i], "level");
        }
        SortManager.QuickSort(jewels, new List<int[]> { isNew, equipped, rank, level }, true);
    }

    /// <summary>True when the jewel sits in a slot of any preset.</summary>
    public static bool IsEquipped(JsonObject jewel)
    {
        foreach (var key in presetKeys)
            if (GetInt(jewel, key, -1) != -1) return true;
        return false;
    }

    // ---------- equipment ----------

    /// <summary>Puts a jewel into slot index (0–5) of the current preset.</summary>
    public void EquipJewel(int index, JsonObject jewelObj)
    {
        var save = SaveManager.PlayerData;
        if (save == null || jewelObj == null) return;
        int preset = save.targetPreset;
        int g = preset * SlotsPerPreset + index;
        save.equippedJewels[g] = jewelObj;
        jewelObj[presetKeys[preset]] = g;
        SortJewels();
        CalcEffect();
    }

    /// <summary>Empties slot index of the current preset; an empty slot stays as it is.</summary>
    public void UnequipJewel(int index)
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        int preset = save.targetPreset;
        int g = preset * SlotsPerPreset + index;
        var jewel = save.equippedJewels[g];
        if (jewel == null) return;
        jewel[presetKeys[preset]] = -1;
        save.equippedJewels[g] = null;
        SortJewels();
        CalcEffect();
    }

    /// <summary>Removes a jewel from the inventory and re-sorts.</summary>
    public void RemoveJewel(JsonObject obj)
    {
        var save = SaveManager.PlayerData;
        if (save?.jewels == null || !save.jewels.Remove(obj)) return;
        if (ClearSlotsOf(obj)) CalcEffect();
        SortJewels();
    }

    /// <summary>Removes the jewel at a list position, keeping the order of the rest.</summary>
    public void RemoveJewelWithoutSorting(int index)
    {
        var save = SaveManager.PlayerData;
        if (save?.jewels == null || index < 0 || index >= save.jewels.Count) return;
        var jewel = save.jewels[index];
        save.jewels.RemoveAt(index);
        if (ClearSlotsOf(jewel)) CalcEffect();
    }

    // A jewel that is gone must not keep adding its effects from a slot.
    private static bool ClearSlotsOf(JsonObject jewel)
    {
        var slots = SaveManager.PlayerData?.equippedJewels;
        if (slots == null) return false;
        bool any = false;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!ReferenceEquals(slots[i], jewel)) continue;
            slots[i] = null;
            any = true;
        }
        return any;
    }

    // ---------- totals ----------

    /// <summary>Recomputes the effect totals from the six slots of the current preset.</summary>
    public void CalcEffect()
    {
        var effect = effectInstance;
        effect.ClearEffects();
        var save = SaveManager.PlayerData;
        if (save?.equippedJewels == null) return;
        int first = save.targetPreset * SlotsPerPreset;
        var totals = new float[jewelStr.Length];
        for (int s = 0; s < SlotsPerPreset; s++)
        {
            int g = first + s;
            if (g < 0 || g >= save.equippedJewels.Length) continue;
            var jewel = save.equippedJewels[g];
            if (jewel == null) continue;
            int level = GetInt(jewel, "level");
            for (int k = 0; k < jewelStr.Length; k++)
                if (jewel.ContainsKey(jewelStr[k])) totals[k] += level * GetFloat(jewel, jewelStr[k]);
        }
        for (int k = 0; k < jewelStr.Length; k++) effect.SetEffect(jewelStr[k], totals[k]);
    }

    /// <summary>Number of held jewels of each rank 0 … 4.</summary>
    public int[] GetJewelRankCountList()
    {
        var counts = new int[5];
        var jewels = SaveManager.PlayerData?.jewels;
        if (jewels == null) return counts;
        foreach (var jewel in jewels)
        {
            int rank = GetInt(jewel, "rank", -1);
            if (rank >= 0 && rank < counts.Length) counts[rank]++;
        }
        return counts;
    }

    /// <summary>The highest level among held jewels; 0 with none.</summary>
    public int GetJewelLevelCountList()
    {
        int best = 0;
        var jewels = SaveManager.PlayerData?.jewels;
        if (jewels == null) return 0;
        foreach (var jewel in jewels) best = Math.Max(best, GetInt(jewel, "level"));
        return best;
    }

    // ---------- upgrade and grinding ----------

    /// <summary>Powder price of the next level of a jewel: floor((0.5·rank + 1 + level)^1.5).</summary>
    public static ulong GetUpgradePrice(JsonObject jewel) =>
        (ulong)Math.Floor(Math.Pow(0.5 * GetInt(jewel, "rank") + 1 + GetInt(jewel, "level"), 1.5));

    /// <summary>Raises a jewel one level if below the maximum and the powder suffices; true when it did.</summary>
    public bool UpgradeJewel(JsonObject jewel)
    {
        var save = SaveManager.PlayerData;
        if (save == null || jewel == null) return false;
        int level = GetInt(jewel, "level");
        if (level >= save.jewelMaxLevel) return false;
        ulong price = GetUpgradePrice(jewel);
        if (save.jewelPowder < price) return false;
        jewel["level"] = level + 1;
        save.jewelPowder = save.jewelPowder - price;
        SortJewels();
        CalcEffect();
        return true;
    }

    /// <summary>Powder a jewel grinds into: level × 2, 3, 5, 6 or 8 by rank; 0 for an unknown rank.</summary>
    public static ulong GetGrindPowder(JsonObject jewel)
    {
        int rank = GetInt(jewel, "rank", -1);
        if (rank < 0 || rank >= GrindFactors.Length) return 0;
        return (ulong)Math.Max(0, GetInt(jewel, "level")) * (ulong)GrindFactors[rank];
    }

    /// <summary>Grinds an unequipped jewel into powder; an equipped one is refused (false).</summary>
    public bool ExtractJewel(JsonObject jewel)
    {
        var save = SaveManager.PlayerData;
        if (save?.jewels == null || jewel == null || IsEquipped(jewel) || !save.jewels.Contains(jewel)) return false;
        save.jewelPowder = save.jewelPowder + GetGrindPowder(jewel);
        RemoveJewel(jewel);
        return true;
    }

    // ---------- reading records ----------

    /// <summary>A whole-number field of a record (stored records may hold it as any JSON number).</summary>
    public static int GetInt(JsonObject jewel, string key, int missing = 0)
    {
        double v = GetNumber(jewel, key, double.NaN);
        return double.IsNaN(v) ? missing : (int)v;
    }

    /// <summary>A float field of a record; 0 when missing.</summary>
    public static float GetFloat(JsonObject jewel, string key)
    {
        double v = GetNumber(jewel, key, double.NaN);
        return double.IsNaN(v) ? 0f : (float)v;
    }

    private static double GetNumber(JsonObject jewel, string key, double missing)
    {
        if (jewel == null || !jewel.TryGetPropertyValue(key, out var node) || node is not JsonValue value) return missing;
        if (value.TryGetValue(out int i)) return i;
        if (value.TryGetValue(out float f)) return f;
        if (value.TryGetValue(out double d)) return d;
        if (value.TryGetValue(out long l)) return l;
        if (value.TryGetValue(out JsonElement e) && e.ValueKind == JsonValueKind.Number) return e.GetDouble();
        if (value.TryGetValue(out string s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) return parsed;
        return missing;
    }
}

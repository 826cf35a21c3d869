using System.Globalization;
using System.Text.Json.Nodes;
using Kestrin.Engine.Platform;

namespace Kestrin.Game.Save;

/// <summary>
/// The whole persistent state of a player. The field names and their order are the stored form (save file and
/// cloud backup), letter for letter; every scalar and array element is masked in memory.
/// </summary>
public sealed class MainSave : IRecordFields<MainSave>
{
    public Masked<int> axeCount = 0;
    public Masked<int> subHeroesCount = 0;
    public Masked<ulong> money = 0UL;
    public Masked<int> cristal = 0;
    public Masked<int> swordLevel = 1;
    public Masked<int> swordSkin = -1;
    public Masked<ulong> highScore = 0UL;
    public Masked<ulong> score = 0UL;
    public Masked<int> petCount = 1;
    public Masked<int>[] heros;
    public Masked<bool>[] pets;
    public MaskedString onlineId;
    public MaskedString onlinePw;
    public Masked<ulong> consumedCristal = 0UL;
    public Masked<ulong> egoExp = 0UL;
    public Masked<ulong> egoLevel = 0UL;
    public Masked<int> lastDate = 20001202;
    public Masked<short> freeGacha = (short)0;
    public Masked<bool> rankerAssistance = false;
    public Masked<bool> isSoundMute = false;
    public Masked<bool> isSFXMute = false;
    public Masked<bool> bugOnce = true;
    public Masked<bool> bugTwice = true;
    public Masked<bool> isSaveUpdate = true;
    public Masked<int> bossEntranceSecond = 0;
    public Masked<short> bossEntrance = (short)5;
    public Masked<int> bossEntranceMax = 5;
    public Masked<int> bossEntrancePurchaseCount = 30;
    public List<JsonObject> jewels;
    public JsonObject[] equippedJewels;
    public Masked<int> targetPreset = 0;
    public Masked<ulong> egoMaxLevel = 0UL;
    public Masked<double> realMoney = 0d;
    public Masked<double> realHighscore = 0d;
    public Masked<double> realScore = 0d;
    public Masked<double> realEgoExp = 0d;
    public Masked<ulong> jewelPowder = 0UL;
    public Masked<int> jewelMaxLevel = 30;
    public Masked<int> trailColor = -1;
    public Masked<int> maxCritical = 0;
    public Masked<int> trailCount = 12;
    public Masked<int> myBackground = 0;
    public Masked<bool>[] backgroundUnlock;
    public Masked<int> backgroundCount = 8;
    public Masked<bool> isEquipJewelChanged = false;
    public Masked<int> onlineBossEntrance = 5;
    public Masked<bool>[] isAchievementsCleard;
    public Masked<bool>[] isGetAchievementsReward;
    public Masked<int> achievemntCount = 147;
    public Masked<int> bossWins = 0;
    public Masked<double> killedMonster = -1d;
    public Masked<bool> rollBack = true;
    public Masked<int>[] abilityIndex;
    public Masked<int>[] abilityRank;
    public Masked<int> abilitySlotCount = 3;
    public Masked<int> abilityCount = 17;
    public Masked<int>[] abilityValues;
    public Masked<int>[] elementRank;
    public Masked<double>[] elementValues;
    /// <summary>The first-time guide's steps already shown, one bit each (see <c>FirstTimeGuide</c>).</summary>
    public Masked<int> guideSteps = 0;
    /// <summary>Gentler effects: no white flashes, no screen noise, softer shakes.</summary>
    public Masked<bool> reduceFlashing = false;

    /// <summary>Number of jewel equipment slots: three presets of six.</summary>
    public const int EquipSlotCount = 18;

    /// <summary>Number of elements.</summary>
    public const int ElementCount = 5;

    private static readonly int[] AbilityBaseValues = { 200, 300, 300, 20, 400, 340, 340, 40, 200, 340, 340, 20, 400, 480, 480, 60, 600 };
    private static readonly double[] ElementBaseValues = { 10, 0.3, 3, 10, 3 };
    private static readonly int[] RankMultipliers = { 1, 2, 4, 6, 20 };

    // The jewel fields that name a slot, one per preset.
    private static readonly string[] EquipKeys = { "equip", "equip1", "equip2" };

    /// <summary>The stored fields in declaration order; this list is the stored form.</summary>
    public static RecordFieldTable<MainSave> Fields { get; } = BuildFields();

    /// <summary>
    /// Brings a freshly loaded or new record to the current shape: fixed sizes, migrations of older versions,
    /// valid arrays, rebuilt tables and equipment. Uses the live save manager for randomness, saving and the
    /// online start-up.
    /// </summary>
    public void Init() => Init(SaveManager.singletone);

    internal void Init(SaveManager owner)
    {
        // 1. Sizes fixed by this version of the game.
        axeCount = 502;
        subHeroesCount = 10;
        petCount = 14;
        egoMaxLevel = 16UL;
        score = 0UL;
        realScore = 0d;
        jewelMaxLevel = 30;
        trailCount = 12;
        backgroundCount = 12;

        // 2. Older versions kept these as unsigned integers.
        if (money != 0UL) { realMoney = (double)money.Value; money = 0UL; }
        if (highScore != 0UL) { realHighscore = (double)highScore.Value; highScore = 0UL; }
        if (egoExp != 0UL) { realEgoExp = (double)egoExp.Value; egoExp = 0UL; }

        // 3. Tickets moved to a wider field.
        if (bossEntrance > 0)
        {
            bossEntranceSecond += bossEntrance;
            bossEntrance = (short)0;
        }

        // 4.
        jewels ??= new List<JsonObject>();

        // 5. One-time repair of sword levels raised by an old fault; saved at once so it never runs twice.
        if (bugTwice)
        {
            if (swordLevel > 244)
            {
                swordLevel = 244;
                realHighscore = 0d;
            }
            bugTwice = false;
            if (owner != null && ReferenceEquals(SaveManager.PlayerData, this)) SaveManager.SaveData();
        }

        // 6. One-time clearing of the preset equipment of older versions.
        if (!isEquipJewelChanged)
        {
            foreach (var jewel in jewels)
            {
                if (jewel == null) continue;
                jewel["equip1"] = -1;
                jewel["equip2"] = -1;
            }
            isEquipJewelChanged = true;
        }

        // 7.
        heros = GetValidArray(heros, subHeroesCount, (Masked<int>)0);
        pets = GetValidArray(pets, petCount, (Masked<bool>)false);
        equippedJewels = GetValidArray(equippedJewels, EquipSlotCount, null);
        backgroundUnlock = GetValidArray(backgroundUnlock, backgroundCount, (Masked<bool>)false);
        elementRank = GetValidArray(elementRank, ElementCount, (Masked<int>)0);
        isAchievementsCleard = GetValidArray(isAchievementsCleard, achievemntCount, (Masked<bool>)false);
        isGetAchievementsReward = GetValidArray(isGetAchievementsReward, achievemntCount, (Masked<bool>)false);
        abilityIndex = GetValidArray(abilityIndex, abilitySlotCount, (Masked<int>)(-1));
        abilityRank = GetValidArray(abilityRank, abilitySlotCount, (Masked<int>)0);

        // 8. Tables of this version replace whatever was stored.
        abilityValues = MaskedArray.Mask(AbilityBaseValues);
        elementValues = MaskedArray.Mask(ElementBaseValues);

        // 9. Empty ability slots get a random ability.
        var random = owner?.Runtime.Random ?? new GameRandom();
        for (int i = 0; i < abilityIndex.Length; i++)
            if (abilityIndex[i] == -1) abilityIndex[i] = random.Range(0, abilityCount);

        // 10. Backgrounds unlocked by the sword level; never taken away here.
        if (backgroundUnlock.Length > 0) backgroundUnlock[0] = true;
        for (int n = 1; n < backgroundCount && n < backgroundUnlock.Length; n++)
        {
            if (swordLevel < 400 + 100 * n) break;
            backgroundUnlock[n] = true;
        }

        // 11. The jewels' own equip fields say where they sit. Slots are rebuilt from them for all three presets,
        // so every slot points at the very record in the jewel list: a stored slot holds only a copy, and a
        // cloud backup does not keep slot positions at all.
        Array.Clear(equippedJewels);
        foreach (var jewel in jewels)
        {
            if (jewel == null) continue;
            foreach (var key in EquipKeys)
                if (TryReadSlot(jewel, key, out int slot)) equippedJewels[slot] = jewel;
        }

        // 12. Pet 9 raises the ticket limit.
        if (pets.Length > 9 && pets[9]) bossEntranceMax = 10;

        // 13.
        if (owner != null && SaveManager.onlineInitOnce
            && owner.Runtime.Platform.internetReachability != NetworkReachability.NotReachable)
            owner.OnlineInit();

        // 14. Records from before the kill counter existed.
        if (killedMonster < 0) killedMonster = realEgoExp.Value;
    }

    private bool TryReadSlot(JsonObject jewel, string key, out int slot)
    {
        slot = -1;
        var text = jewel[key]?.ToString();
        if (text == null || text == "-1") return false;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out slot)
               && slot >= 0 && slot < equippedJewels.Length;
    }

    /// <summary>
    /// An array of at least <paramref name="length"/> elements: a new one filled with the default when the stored
    /// one is missing or empty, the stored one itself when long enough, otherwise a copy grown with the default.
    /// </summary>
    public static T[] GetValidArray<T>(T[] stored, int length, T defaultValue)
    {
        if (length < 0) length = 0;
        if (stored == null || stored.Length == 0)
        {
            var fresh = new T[length];
            Array.Fill(fresh, defaultValue);
            return fresh;
        }
        if (stored.Length >= length) return stored;
        var grown = new T[length];
        Array.Copy(stored, grown, stored.Length);
        for (int i = stored.Length; i < length; i++) grown[i] = defaultValue;
        return grown;
    }

    /// <summary>
    /// The total value of ability <paramref name="ability"/> over the slots that hold it, each slot's base value
    /// times its rank multiplier (1, 2, 4, 6, 20); 0 when no slot holds it.
    /// </summary>
    public int GetAbilityValue(int ability)
    {
        if (abilityIndex == null || abilityValues == null || ability < 0 || ability >= abilityValues.Length) return 0;
        int total = 0;
        int multiplier = 1;
        int slots = Math.Min(abilitySlotCount, abilityIndex.Length);
        for (int slot = 0; slot < slots; slot++)
        {
            if (abilityIndex[slot] != ability) continue;
            int rank = abilityRank != null && slot < abilityRank.Length ? abilityRank[slot] : 0;
            // An unknown rank keeps the multiplier of the previous matching slot.
            if (rank >= 0 && rank < RankMultipliers.Length) multiplier = RankMultipliers[rank];
            total += abilityValues[ability] * multiplier;
        }
        return total;
    }

    private static RecordFieldTable<MainSave> BuildFields() => new RecordFieldTable<MainSave>()
        .Add<int>("axeCount", r => r.axeCount, (r, v) => r.axeCount = v)
        .Add<int>("subHeroesCount", r => r.subHeroesCount, (r, v) => r.subHeroesCount = v)
        .Add<ulong>("money", r => r.money, (r, v) => r.money = v)
        .Add<int>("cristal", r => r.cristal, (r, v) => r.cristal = v)
        .Add<int>("swordLevel", r => r.swordLevel, (r, v) => r.swordLevel = v)
        .Add<int>("swordSkin", r => r.swordSkin, (r, v) => r.swordSkin = v)
        .Add<ulong>("highScore", r => r.highScore, (r, v) => r.highScore = v)
        .Add<ulong>("score", r => r.score, (r, v) => r.score = v)
        .Add<int>("petCount", r => r.petCount, (r, v) => r.petCount = v)
        .Add<int[]>("heros", r => MaskedArray.Unmask(r.heros), (r, v) => r.heros = MaskedArray.Mask(v))
        .Add<bool[]>("pets", r => MaskedArray.Unmask(r.pets), (r, v) => r.pets = MaskedArray.Mask(v))
        .Add<string>("onlineId", r => r.onlineId, (r, v) => r.onlineId = v)
        .Add<string>("onlinePw", r => r.onlinePw, (r, v) => r.onlinePw = v)
        .Add<ulong>("consumedCristal", r => r.consumedCristal, (r, v) => r.consumedCristal = v)
        .Add<ulong>("egoExp", r => r.egoExp, (r, v) => r.egoExp = v)
        .Add<ulong>("egoLevel", r => r.egoLevel, (r, v) => r.egoLevel = v)
        .Add<int>("lastDate", r => r.lastDate, (r, v) => r.lastDate = v)
        .Add<short>("freeGacha", r => r.freeGacha, (r, v) => r.freeGacha = v)
        .Add<bool>("rankerAssistance", r => r.rankerAssistance, (r, v) => r.rankerAssistance = v)
        .Add<bool>("isSoundMute", r => r.isSoundMute, (r, v) => r.isSoundMute = v)
        .Add<bool>("isSFXMute", r => r.isSFXMute, (r, v) => r.isSFXMute = v)
        .Add<bool>("bugOnce", r => r.bugOnce, (r, v) => r.bugOnce = v)
        .Add<bool>("bugTwice", r => r.bugTwice, (r, v) => r.bugTwice = v)
        .Add<bool>("isSaveUpdate", r => r.isSaveUpdate, (r, v) => r.isSaveUpdate = v)
        .Add<int>("bossEntranceSecond", r => r.bossEntranceSecond, (r, v) => r.bossEntranceSecond = v)
        .Add<short>("bossEntrance", r => r.bossEntrance, (r, v) => r.bossEntrance = v)
        .Add<int>("bossEntranceMax", r => r.bossEntranceMax, (r, v) => r.bossEntranceMax = v)
        .Add<int>("bossEntrancePurchaseCount", r => r.bossEntrancePurchaseCount, (r, v) => r.bossEntrancePurchaseCount = v)
        .Add<List<JsonObject>>("jewels", r => r.jewels, (r, v) => r.jewels = v)
        .Add<JsonObject[]>("equippedJewels", r => r.equippedJewels, (r, v) => r.equippedJewels = v)
        .Add<int>("targetPreset", r => r.targetPreset, (r, v) => r.targetPreset = v)
        .Add<ulong>("egoMaxLevel", r => r.egoMaxLevel, (r, v) => r.egoMaxLevel = v)
        .Add<double>("realMoney", r => r.realMoney, (r, v) => r.realMoney = v)
        .Add<double>("realHighscore", r => r.realHighscore, (r, v) => r.realHighscore = v)
        .Add<double>("realScore", r => r.realScore, (r, v) => r.realScore = v)
        .Add<double>("realEgoExp", r => r.realEgoExp, (r, v) => r.realEgoExp = v)
        .Add<ulong>("jewelPowder", r => r.jewelPowder, (r, v) => r.jewelPowder = v)
        .Add<int>("jewelMaxLevel", r => r.jewelMaxLevel, (r, v) => r.jewelMaxLevel = v)
        .Add<int>("trailColor", r => r.trailColor, (r, v) => r.trailColor = v)
        .Add<int>("maxCritical", r => r.maxCritical, (r, v) => r.maxCritical = v)
        .Add<int>("trailCount", r => r.trailCount, (r, v) => r.trailCount = v)
        .Add<int>("myBackground", r => r.myBackground, (r, v) => r.myBackground = v)
        .Add<bool[]>("backgroundUnlock", r => MaskedArray.Unmask(r.backgroundUnlock), (r, v) => r.backgroundUnlock = MaskedArray.Mask(v))
        .Add<int>("backgroundCount", r => r.backgroundCount, (r, v) => r.backgroundCount = v)
        .Add<bool>("isEquipJewelChanged", r => r.isEquipJewelChanged, (r, v) => r.isEquipJewelChanged = v)
        .Add<int>("onlineBossEntrance", r => r.onlineBossEntrance, (r, v) => r.onlineBossEntrance = v)
        .Add<bool[]>("isAchievementsCleard", r => MaskedArray.Unmask(r.isAchievementsCleard), (r, v) => r.isAchievementsCleard = MaskedArray.Mask(v))
        .Add<bool[]>("isGetAchievementsReward", r => MaskedArray.Unmask(r.isGetAchievementsReward), (r, v) => r.isGetAchievementsReward = MaskedArray.Mask(v))
        .Add<int>("achievemntCount", r => r.achievemntCount, (r, v) => r.achievemntCount = v)
        .Add<int>("bossWins", r => r.bossWins, (r, v) => r.bossWins = v)
        .Add<double>("killedMonster", r => r.killedMonster, (r, v) => r.killedMonster = v)
        .Add<bool>("rollBack", r => r.rollBack, (r, v) => r.rollBack = v)
        .Add<int[]>("abilityIndex", r => MaskedArray.Unmask(r.abilityIndex), (r, v) => r.abilityIndex = MaskedArray.Mask(v))
        .Add<int[]>("abilityRank", r => MaskedArray.Unmask(r.abilityRank), (r, v) => r.abilityRank = MaskedArray.Mask(v))
        .Add<int>("abilitySlotCount", r => r.abilitySlotCount, (r, v) => r.abilitySlotCount = v)
        .Add<int>("abilityCount", r => r.abilityCount, (r, v) => r.abilityCount = v)
        .Add<int[]>("abilityValues", r => MaskedArray.Unmask(r.abilityValues), (r, v) => r.abilityValues = MaskedArray.Mask(v))
        .Add<int[]>("elementRank", r => MaskedArray.Unmask(r.elementRank), (r, v) => r.elementRank = MaskedArray.Mask(v))
        .Add<double[]>("elementValues", r => MaskedArray.Unmask(r.elementValues), (r, v) => r.elementValues = MaskedArray.Mask(v))
        .Add<int>("guideSteps", r => r.guideSteps, (r, v) => r.guideSteps = v)
        .Add<bool>("reduceFlashing", r => r.reduceFlashing, (r, v) => r.reduceFlashing = v);
}

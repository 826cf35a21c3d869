using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The achievement popup: measures the 147 achievements against the save record each time it opens, marks the newly
/// reached ones, sorts rewards waiting to be collected first, and lists one item per achievement. The ranking
/// achievements are measured when the ranking popup reports the player's rank.
/// </summary>
public class AchievementPopup : PopupObjectParent
{
    public const int Count = 147;

    /// <summary>The display order: entry k is the achievement shown at list position k.</summary>
    public static List<int> achievementListIndex;

    /// <summary>Measured value ÷ threshold at the last measurement (may exceed 1).</summary>
    public static List<double> achievementProgress;

    /// <summary>The reward kind of each achievement (0–2 crystals, 3–5 boss tickets, 6–7 sub-hero draws).</summary>
    public static List<int> rewardIndex;

    /// <summary>The description term of each achievement, made once so redrawing a list item allocates nothing.</summary>
    public static readonly string[] DescriptionTerms = BuildTerms();

    // Thresholds in achievement order, one array per measure.
    public static readonly double[] ScoreThresholds = Powers(3, 16, 10);                                   // 0–15
    public static readonly double[] SwordThresholds = { 10, 20, 30, 40, 50 };                              // 16–20
    public static readonly double[] SwordThresholds2 = Steps(100, 50, 19);                                 // 21–39
    public static readonly double[] GoldThresholds = { 100, 1e4, 1e6, 1e9, 1e12, 1e15, 1e18, 1e21 };       // 40–47
    public static readonly double[] HeroThresholds = { 1, 3, 10, 50, 100, 150, 200 };                      // 48–54
    public static readonly double[] BossThresholds = { 1, 3, 5, 10, 20, 30, 50, 70, 100 };                 // 55–63
    public static readonly double[] PercentThresholds = { 10, 20, 30, 40, 50, 60, 70, 80, 90, 95, 97 };    // 65–75
    public static readonly double[] PlaceThresholds = { 0, 20, 40, 50, 60, 70, 80, 90, 95, 97, 98, 99 };   // 76–87
    public static readonly double[] StoryThresholds = Steps(1, 1, 16);                                     // 88–103
    public static readonly double[] KillThresholds = { 100, 1e4, 1e6, 5e7 };                               // 104–107
    public static readonly double[] KillThresholds2 = { 1e9, 1e11, 1e12, 1e14, 1e15, 1e17, 1e18, 1e20, 1e21, 1e23, 1e24, 1e26 }; // 108–119
    public static readonly double[] JewelCountThresholds = { 1, 3, 5, 10 };                                // 120–139, per rank
    public static readonly double[] JewelLevelThresholds = { 2, 5, 10, 15, 20, 25, 30 };                   // 140–146

    public const int SignInAchievement = 64, PercentStart = 65, PlaceStart = 76;

    /// <summary>Grant of each reward kind, its picture (0 crystals, 1 boss tickets, 2 sub-hero draws) and its button text.</summary>
    public static readonly (int amount, int image, string text)[] Rewards =
    {
        (3, 0, "3"), (5, 0, "5"), (9, 0, "9"), (1, 1, "1"), (3, 1, "3"), (5, 1, "5"), (1, 2, "1"), (11, 2, "10"),
    };

    /// <summary>The save record being measured.</summary>
    public MainSave data;

    /// <summary>The scene object carrying the recycling list.</summary>
    public GameObject targetScrollView;

    /// <summary>Builds the list of the current order if a builder hands another way; otherwise the list on <see cref="targetScrollView"/> builds it.</summary>
    public Action<int> buildList;

    private static MainSave Save => SaveManager.PlayerData;

    protected override void Awake()
    {
        base.Awake();
        CreateLists();
    }

    /// <summary>Creates the shared lists: the order 0 … 146, zero progress and the reward table.</summary>
    public static void CreateLists()
    {
        achievementListIndex = new List<int>(Count);
        achievementProgress = new List<double>(Count);
        ResetMeasures();
        rewardIndex = new List<int>(Count);
        for (int i = 0; i < Count; i++) rewardIndex.Add(0);
        SetRewards(6, 11, 1); SetRewards(21, 29, 1); SetRewards(44, 47, 1); SetRewards(69, 75, 1); SetRewards(97, 103, 1); SetRewards(110, 115, 1);
        SetRewards(12, 15, 2); SetRewards(30, 39, 2); SetRewards(76, 84, 2); SetRewards(116, 119, 2);
        SetRewards(55, 57, 3); SetRewards(132, 142, 3);
        SetRewards(58, 61, 4); SetRewards(120, 121, 4); SetRewards(124, 131, 4); SetRewards(143, 144, 4);
        SetRewards(62, 63, 5); SetRewards(122, 123, 5); SetRewards(145, 146, 5);
        SetRewards(48, 50, 6);
        SetRewards(51, 54, 7); SetRewards(64, 64, 7); SetRewards(85, 87, 7);
    }

    private static void EnsureLists()
    {
        if (achievementListIndex == null || achievementProgress == null || rewardIndex == null
            || achievementProgress.Count != Count || rewardIndex.Count != Count) CreateLists();
    }

    // The order back to 0 … 146 and every progress to 0 (the list objects are kept: nothing is allocated per opening).
    private static void ResetMeasures()
    {
        achievementListIndex.Clear();
        achievementProgress.Clear();
        for (int i = 0; i < Count; i++)
        {
            achievementListIndex.Add(i);
            achievementProgress.Add(0);
        }
    }

    /// <summary>Sets the reward kind of achievements <paramref name="startIndex"/> to <paramref name="endIndex"/> (inclusive).</summary>
    public static void SetRewards(int startIndex, int endIndex, int targetReward)
    {
        for (int i = startIndex; i <= endIndex && i < rewardIndex.Count; i++) rewardIndex[i] = targetReward;
    }

    // ---------- the popup ----------

    /// <summary>Opens the popup.</summary>
    public void ShowPopup() => PopupManager.instance?.Popup(objectIndex.achievementPopup, null, true);

    /// <summary>Closes the popup with its animation.</summary>
    public void HidePopup() => PopupManager.instance?.HidePopup(objectIndex.achievementPopup, true);

    public override void PopupStart()
    {
        base.PopupStart();
        data = Save;
        AttackSystem.canGetMouseInput = false;
        Measure();
        if (buildList != null) buildList(Count);
        else targetScrollView?.GetComponent<ListItemManagerScript>()?.Init(Count, true);
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        AttackSystem.canGetMouseInput = true;
    }

    /// <summary>Measures every achievement but the ranking ones against <see cref="data"/> and sorts the display order.</summary>
    public void Measure()
    {
        EnsureLists();
        ResetMeasures();
        if (data == null) return;
        CheckAchieves();
        Sort(data);
    }

    // ---------- measuring ----------

    /// <summary>Measures score, sword level, gold, sub-heroes, bosses, sign-in, story level, kills, jewel ranks and jewel level.</summary>
    public void CheckAchieves() => MarkReached(data);

    /// <summary>
    /// Measures every achievement but the ranking ones against a record and marks the reached ones; the badges use
    /// it to know what waits without opening the popup.
    /// </summary>
    public static void MarkReached(MainSave d)
    {
        if (d == null) return;
        EnsureLists();

        // Score: a reached achievement shows exactly 1.
        double score = d.realHighscore;
        for (int i = 0; i < ScoreThresholds.Length; i++)
        {
            bool reached = score >= ScoreThresholds[i];
            achievementProgress[i] = reached ? 1 : GetProgress(score, ScoreThresholds[i]);
            if (reached) Mark(d, i);
        }

        CheckAchievements(d, 16, SwordThresholds, d.swordLevel);
        CheckAchievements(d, 21, SwordThresholds2, d.swordLevel);

        // Gold: 40 and 41 always; then in order, stopping after the first one still unreached.
        double gold = d.realMoney;
        for (int i = 0; i < GoldThresholds.Length; i++)
        {
            achievementProgress[40 + i] = GetProgress(gold, GoldThresholds[i]);
            bool reached = gold >= GoldThresholds[i];
            if (reached) Mark(d, 40 + i);
            if (i >= 2 && !reached) break;
        }

        long heroes = 0;
        if (d.heros != null) foreach (var h in d.heros) heroes += h.Value;
        CheckAchievements(d, 48, HeroThresholds, heroes);
        CheckAchievements(d, 55, BossThresholds, d.bossWins);

        bool loggedIn = !string.IsNullOrEmpty(d.onlineId.Value);
        achievementProgress[SignInAchievement] = loggedIn ? 1 : 0;
        if (loggedIn) Mark(d, SignInAchievement);

        CheckAchievements(d, 88, StoryThresholds, d.egoLevel.Value);
        CheckAchievements(d, 104, KillThresholds, d.killedMonster);
        CheckAchievements(d, 108, KillThresholds2, d.killedMonster);

        var jewels = JewelManager.instance;
        int[] ranks = jewels != null ? jewels.GetJewelRankCountList() : null;
        for (int rank = 4; rank >= 0; rank--)
            CheckAchievements(d, 120 + (4 - rank) * 4, JewelCountThresholds, ranks != null ? ranks[rank] : 0);
        CheckAchievements(d, 140, JewelLevelThresholds, jewels != null ? jewels.GetJewelLevelCountList() : 0);
    }

    /// <summary>Reached achievements whose reward has not been collected (measures them first).</summary>
    public static int CountWaiting(MainSave d)
    {
        if (d == null) return 0;
        MarkReached(d);
        int n = 0;
        for (int i = 0; i < Count; i++) if (IsReached(d, i) && !IsCollected(d, i)) n++;
        return n;
    }

    /// <summary>The first reached achievement whose reward waits, in achievement order; −1 when none.</summary>
    public static int FirstWaiting(MainSave d)
    {
        for (int i = 0; d != null && i < Count; i++) if (IsReached(d, i) && !IsCollected(d, i)) return i;
        return -1;
    }

    /// <summary>
    /// Progress of achievement <paramref name="startAchievementsIndex"/> + i = value ÷ threshold i; reached when the
    /// value is at least the threshold.
    /// </summary>
    public void CheckAchievements(int startAchievementsIndex, double[] compareArray, double targetValue) =>
        CheckAchievements(data ?? Save, startAchievementsIndex, compareArray, targetValue);

    /// <summary>The integer-threshold form; behaves like the floating-point one.</summary>
    public void CheckAchievements(int startAchievementsIndex, int[] compareArray, double targetValue)
    {
        for (int i = 0; i < compareArray.Length; i++)
            Check(data ?? Save, startAchievementsIndex + i, compareArray[i], targetValue);
    }

    private static void CheckAchievements(MainSave d, int start, double[] thresholds, double value)
    {
        for (int i = 0; i < thresholds.Length; i++) Check(d, start + i, thresholds[i], value);
    }

    private static void Check(MainSave d, int n, double threshold, double value)
    {
        if (n < 0 || n >= Count) return;
        achievementProgress[n] = GetProgress(value, threshold);
        if (value >= threshold) Mark(d, n);
    }

    /// <summary>current ÷ dest.</summary>
    public static double GetProgress(double current, double dest) => current / dest;

    // Reached marks only ever go from false to true.
    private static void Mark(MainSave d, int n)
    {
        if (d?.isAchievementsCleard != null && n < d.isAchievementsCleard.Length) d.isAchievementsCleard[n] = true;
    }

    /// <summary>
    /// The ranking achievements, from the rank text of the ranking reply ("7 th" or "12%"): a percentage measures
    /// 65–75 with 100 − the percentage; a place in the top list reaches 65–75 and measures 76–87 with 100 − the place.
    /// The marks are saved by the next save.
    /// </summary>
    public static void CheckRankingAchieves(string ranking)
    {
        EnsureLists();
        var d = SaveManager.PlayerData;
        if (d == null || string.IsNullOrEmpty(ranking)) return;
        int digits = 0;
        long number = 0;
        while (digits < ranking.Length && digits < 9 && char.IsAsciiDigit(ranking[digits]))
        {
            number = number * 10 + (ranking[digits] - '0');
            digits++;
        }
        if (digits == 0) return;
        double value = 100 - number;
        if (ranking.Contains('%'))
        {
            CheckAchievements(d, PercentStart, PercentThresholds, value);
            return;
        }
        for (int n = PercentStart; n < PlaceStart; n++)
        {
            achievementProgress[n] = 1;
            Mark(d, n);
        }
        CheckAchievements(d, PlaceStart, PlaceThresholds, value);
    }

    // ---------- sorting ----------

    private static readonly int[] FirstKeys = new int[Count], SecondKeys = new int[Count];
    private static readonly List<int[]> SortKeys = new() { FirstKeys, SecondKeys };

    /// <summary>Sorts the display order: rewards waiting first, then unreached by falling progress, then collected ones.</summary>
    public static void Sort(MainSave d)
    {
        for (int n = 0; n < Count; n++)
        {
            FirstKeys[n] = SortKey(d, n);
            // Far-reached measures (gold 10^21 over 100) would overflow the integer key: they only need to sort high.
            double p = achievementProgress[n] * 100;
            SecondKeys[n] = p >= int.MaxValue ? int.MaxValue : p <= 0 || double.IsNaN(p) ? 0 : (int)p;
        }
        SortManager.QuickSort(achievementListIndex, SortKeys, true);
    }

    /// <summary>100 when reached with the reward waiting, −100 when reached and collected, 0 when unreached.</summary>
    public static int SortKey(MainSave d, int n)
    {
        if (!IsReached(d, n)) return 0;
        return IsCollected(d, n) ? -100 : 100;
    }

    public static bool IsReached(MainSave d, int n) =>
        d?.isAchievementsCleard != null && n >= 0 && n < d.isAchievementsCleard.Length && d.isAchievementsCleard[n];

    public static bool IsCollected(MainSave d, int n) =>
        d?.isGetAchievementsReward != null && n >= 0 && n < d.isGetAchievementsReward.Length && d.isGetAchievementsReward[n];

    // ---------- collecting ----------

    /// <summary>
    /// Grants the reward of achievement <paramref name="n"/> and records it as collected, then saves. Refused (false)
    /// when it is not reached or already collected, so a second tap before the list is redrawn grants nothing.
    /// </summary>
    public static bool Collect(MainSave d, int n, GameRandom random, List<int> drawn = null)
    {
        if (d == null || !IsReached(d, n) || IsCollected(d, n)) return false;
        EnsureLists();
        // Marked first: whatever the grant does next (a sound, a panel), the reward cannot be taken again.
        d.isGetAchievementsReward[n] = true;
        int kind = rewardIndex[n];
        var (amount, _, _) = Rewards[Math.Clamp(kind, 0, Rewards.Length - 1)];
        switch (kind)
        {
            case 0: case 1: case 2: d.cristal = d.cristal + amount; break;
            case 3: case 4: case 5: d.bossEntranceSecond = d.bossEntranceSecond + amount; break;
            case 6: case 7: SubHeroDraws.Draw(d, amount, random, drawn); break;
        }
        SaveManager.SaveData();
        return true;
    }

    private static string[] BuildTerms()
    {
        var terms = new string[Count];
        for (int i = 0; i < Count; i++) terms[i] = "achievement" + i;
        return terms;
    }

    private static double[] Powers(int firstExponent, int count, double factor)
    {
        var a = new double[count];
        double v = Math.Pow(10, firstExponent);
        for (int i = 0; i < count; i++, v *= factor) a[i] = v;
        return a;
    }

    private static double[] Steps(double first, double step, int count)
    {
        var a = new double[count];
        for (int i = 0; i < count; i++) a[i] = first + step * i;
        return a;
    }
}

using Kestrin.Engine.Objects;
using Kestrin.Game.Boss;
using Kestrin.Game.Online;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The main menu's badges: what can be taken now (achievement rewards, mails, the daily reward, free hero draws,
/// boss tickets refilled) counted on the entry that takes it and summed on its bottom-bar tab. The counts follow the
/// state: every save of the record, and the mailbox and daily reward replies, recount them; no screen is watched.
/// </summary>
public class RewardBadges : Component
{
    public static RewardBadges instance;

    /// <summary>The entries' caption terms that can carry a badge.</summary>
    public const string AchievementsTerm = "MenuAchievements", MailTerm = "MenuMail", DailyRewardTerm = "MenuDailyReward",
        SubHeroesTerm = "MenuSubHeroes", BossFightTerm = "MenuBossFight";

    /// <summary>One caption term per entry button, in the menu's order.</summary>
    public string[] entryTerms = Array.Empty<string>();

    /// <summary>The dot on each entry button (null for an entry without one).</summary>
    public BadgeDot[] entryDots = Array.Empty<BadgeDot>();

    /// <summary>The tab each entry sits under, an index into <see cref="tabDots"/>.</summary>
    public int[] entryTabs = Array.Empty<int>();

    /// <summary>The dot on each bottom-bar tab.</summary>
    public BadgeDot[] tabDots = Array.Empty<BadgeDot>();

    private int[] _tabCounts = Array.Empty<int>();
    private SaveManager _savesHeard;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Listen();
        AskForMails();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_savesHeard != null) _savesHeard.DataSaved -= Refresh;
        _savesHeard = null;
        if (instance == this) instance = null;
    }

    private void Listen()
    {
        var saves = SaveManager.singletone;
        if (saves == null || saves == _savesHeard) return;
        if (_savesHeard != null) _savesHeard.DataSaved -= Refresh;
        saves.DataSaved += Refresh;
        _savesHeard = saves;
    }

    // The mails wait on the server: asked once a process while logged in, then known from every mailbox reply.
    private static void AskForMails()
    {
        var online = OnlineManager.instance;
        if (online != null && online.mailsWaiting < 0) online.GetMyMailBox(null);
    }

    /// <summary>True for an entry that can have something to take.</summary>
    public static bool CanCarry(string term) =>
        term is AchievementsTerm or MailTerm or DailyRewardTerm or SubHeroesTerm or BossFightTerm;

    /// <summary>What the entry with this caption term offers now.</summary>
    public static int CountFor(string term, MainSave save)
    {
        if (save == null) return 0;
        var online = OnlineManager.instance;
        bool loggedIn = !string.IsNullOrEmpty(save.onlineId.Value);
        return term switch
        {
            AchievementsTerm => AchievementPopup.CountWaiting(save),
            MailTerm => loggedIn && online != null ? Math.Max(0, online.mailsWaiting) : 0,
            DailyRewardTerm => loggedIn && online != null && online.dailyRewardWaiting ? 1 : 0,
            SubHeroesTerm => Math.Max(0, (int)save.freeGacha.Value),
            // One fight waits, however many tickets: the Fight button's own pill shows the tickets held.
            BossFightTerm => RefilledTickets(save) > 0 ? 1 : 0,
            _ => 0,
        };
    }

    /// <summary>
    /// The tickets held when they stand at the daily refill (or above) and a fight is worth them: the player has won
    /// one before, or the easy boss falls to the power of today.
    /// </summary>
    public static int RefilledTickets(MainSave save)
    {
        if (save == null || save.bossEntranceSecond < save.bossEntranceMax || save.bossEntranceSecond <= 0) return 0;
        bool worth = save.bossWins > 0 || BossReadiness.EasyBossWinnable(save, SceneDamageSources.Instance);
        return worth ? save.bossEntranceSecond : 0;
    }

    /// <summary>Recounts every entry and tab.</summary>
    public void Refresh()
    {
        Listen();
        var save = SaveManager.PlayerData;
        if (_tabCounts.Length != tabDots.Length) _tabCounts = new int[tabDots.Length];
        Array.Clear(_tabCounts);
        for (int i = 0; i < entryTerms.Length; i++)
        {
            int count = CountFor(entryTerms[i], save);
            if (i < entryDots.Length) entryDots[i]?.Show(count);
            if (i < entryTabs.Length && entryTabs[i] >= 0 && entryTabs[i] < _tabCounts.Length) _tabCounts[entryTabs[i]] += count;
        }
        for (int t = 0; t < tabDots.Length; t++) tabDots[t]?.Show(_tabCounts[t]);
    }

    /// <summary>The count shown on a tab.</summary>
    public int TabCount(int tab) => tab >= 0 && tab < _tabCounts.Length ? _tabCounts[tab] : 0;
}

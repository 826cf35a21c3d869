using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Boss;
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The first-time guide: one short hint at a time, each shown once and kept in the record — the first achievement
/// reward after the first runs, the Boss tab once the easy boss can be won, then the power screens. A hint points at
/// the tab, then at the entry inside the tab's group, and is done when the player taps the entry (or "Got it");
/// "Skip guide" ends the whole guide. It waits while a run is under way or a screen is open.
/// </summary>
public class FirstTimeGuide : Component
{
    public static FirstTimeGuide instance;

    /// <summary>The steps in the order they come, one bit each in <see cref="MainSave.guideSteps"/>.</summary>
    public const int AchievementStep = 0, BossStep = 1, PowerStep = 2, StepCount = 3, AllSteps = (1 << StepCount) - 1;

    /// <summary>The hint text of each step.</summary>
    public static readonly string[] StepTerms = { "GuideAchievement", "GuideBoss", "GuidePower" };

    /// <summary>The bubble with the hint, "Got it" and "Skip guide".</summary>
    public GameObject bubble;

    /// <summary>The hint text on the bubble.</summary>
    public Text hintText;

    /// <summary>The arrow pointing down at the target, and the ring around it; both under a full-screen holder.</summary>
    public RectTransform arrow, ring;

    /// <summary>Per step, the bottom-bar tab that leads to it.</summary>
    public GameObject[] stepTabs = new GameObject[StepCount];

    /// <summary>Per step, the entry inside the tab's group the hint ends on (null: the tab itself).</summary>
    public GameObject[] stepEntries = new GameObject[StepCount];

    /// <summary>How far the ring reaches beyond its target on each side, in screen pixels.</summary>
    public const float RingMargin = 22f;

    /// <summary>The step shown now, −1 when none.</summary>
    public int shownStep { get; private set; } = -1;

    private int _pending = -1;
    private GameObject _pointedAt;
    private Kestrin.Engine.Mathematics.Rect _pointedRect;
    private SaveManager _savesHeard;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Listen();
        Hide();
        Evaluate();
    }

    protected override void OnDestroy()
    {
        if (_savesHeard != null) _savesHeard.DataSaved -= Evaluate;
        _savesHeard = null;
        if (instance == this) instance = null;
    }

    private void Listen()
    {
        var saves = SaveManager.singletone;
        if (saves == null || saves == _savesHeard) return;
        if (_savesHeard != null) _savesHeard.DataSaved -= Evaluate;
        saves.DataSaved += Evaluate;
        _savesHeard = saves;
    }

    /// <summary>True when the record has shown the step.</summary>
    public static bool IsShown(MainSave save, int step) => save != null && (save.guideSteps & (1 << step)) != 0;

    /// <summary>
    /// The step to show next for this record, −1 for none. Steps come in order; a step whose moment has passed (a
    /// reward already taken, a boss already won) counts as shown, so a later one is never held up by it.
    /// </summary>
    public static int NextStep(MainSave save)
    {
        if (save == null || save.guideSteps >= AllSteps) return -1;
        for (int step = 0; step < StepCount; step++)
        {
            if (IsShown(save, step) || Passed(save, step)) continue;
            return Due(save, step) ? step : -1;
        }
        return -1;
    }

    private static bool Passed(MainSave save, int step)
    {
        switch (step)
        {
            case AchievementStep:
                if (save.isGetAchievementsReward != null) foreach (var taken in save.isGetAchievementsReward) if (taken) return true;
                return false;
            case BossStep: return save.bossWins > 0;
            default: return false;
        }
    }

    private static bool Due(MainSave save, int step) => step switch
    {
        AchievementStep => save.realHighscore > 0 && AchievementPopup.CountWaiting(save) > 0,
        BossStep => BossReadiness.EasyBossWinnable(save, SceneDamageSources.Instance),
        PowerStep => save.bossWins > 0 || save.cristal >= 10 || (save.jewels?.Count ?? 0) > 0,
        _ => false,
    };

    /// <summary>Looks again at what the record offers (after every save).</summary>
    public void Evaluate()
    {
        Listen();
        _pending = NextStep(SaveManager.PlayerData);
        if (shownStep >= 0 && shownStep != _pending) Hide();
    }

    /// <summary>The player reached a step's target (its entry or tab was tapped): the step is done and kept.</summary>
    public void Reached(int step)
    {
        var save = SaveManager.PlayerData;
        if (save == null || step < 0 || step >= StepCount || IsShown(save, step) || shownStep != step) return;
        save.guideSteps = save.guideSteps | (1 << step);
        Hide();
        SaveManager.SaveData();
    }

    /// <summary>"Got it": the shown step is done.</summary>
    public void GotIt() => Reached(shownStep);

    /// <summary>"Skip guide": no hint comes again.</summary>
    public void Skip()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        save.guideSteps = save.guideSteps | AllSteps;
        Hide();
        SaveManager.SaveData();
    }

    // A run under way or a screen open: the hint waits, it never covers them.
    private static bool Busy()
    {
        var attack = AttackSystem.instance;
        if (attack == null || attack.IsCharging || attack.isJumped || !AttackSystem.canGetMouseInput) return true;
        var popups = PopupManager.instance;
        return popups != null && popups.PopupActiveCount() > 0;
    }

    protected override void Update()
    {
        if (_pending < 0) return;
        if (Busy()) { if (shownStep >= 0) Hide(); return; }
        if (shownStep != _pending) Show(_pending);
        PointAtTarget();
    }

    private void Show(int step)
    {
        shownStep = step;
        hintText?.GetComponent<Localize>()?.SetTerm(StepTerms[step]);
        bubble?.SetActive(true);
        _pointedAt = null;
    }

    private void Hide()
    {
        ring?.transform.SetParent(transform, false);
        shownStep = -1;
        _pointedAt = null;
        bubble?.SetActive(false);
        arrow?.gameObject.SetActive(false);
        ring?.gameObject.SetActive(false);
    }

    // The entry once its group is open, else the tab; moved only when the target or its place changes (a group grows in).
    private void PointAtTarget()
    {
        var entry = stepEntries[shownStep];
        var target = entry != null && entry.activeInHierarchy ? entry : stepTabs[shownStep];
        if (target == null) return;
        var r = RectTransform.Of(target).ScreenRect;
        if (target == _pointedAt && r.x == _pointedRect.x && r.y == _pointedRect.y && r.width == _pointedRect.width && r.height == _pointedRect.height) return;
        _pointedAt = target;
        _pointedRect = r;
        if (ring != null)
        {
            // The ring lies just behind its target, so the target (and its badge) stays in front and the ring's rim shows around it.
            var targetTransform = target.transform;
            if (ring.transform.Parent != targetTransform.Parent) ring.transform.SetParent(targetTransform.Parent, false);
            ring.transform.SetSiblingIndex(targetTransform.GetSiblingIndex());
            ring.gameObject.SetActive(true);
            ring.transform.Position = new Vector3(r.center.X, r.center.Y, 0);
            ring.sizeDelta = new Vector2(r.width + RingMargin * 2, r.height + RingMargin * 2);
        }
        if (arrow != null)
        {
            // Above a tab lies the upgrade button: only an entry of an open group has room for the arrow.
            bool room = target == entry;
            arrow.gameObject.SetActive(room);
            if (room) arrow.anchoredPosition = new Vector2(r.center.X - 540, r.yMax + 14 + arrow.sizeDelta.Y / 2 - 960);
        }
    }
}

using System.Collections;
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Runs;

namespace Kestrin.Game.Field;

/// <summary>The timing attack of the main scene: charge, release, damage, fly-up.</summary>
public class AttackSystem : Component, IHeroJumpState
{
    public static AttackSystem instance;

    /// <summary>Input gate: cleared while popups and full-screen sequences are shown.</summary>
    public static bool canGetMouseInput = true;

    /// <summary>Bar change per frame step.</summary>
    public float addForTiming = 0.02f;
    public float maxTiming = 1f;

    /// <summary>The bar's display scale; replaced at start by the bar object's own horizontal scale.</summary>
    public float timingBarScale = 0.333f;

    /// <summary>Current bar value, 0 to <see cref="maxTiming"/>.</summary>
    public float tempTiming;

    /// <summary>Bar direction: true while filling.</summary>
    public bool timingAdd = true;

    public GameObject timingBar;
    public GameObject timingBarMask;
    public GameObject downUi;
    public GameObject playerChargingParticle;
    public GameObject aboveUi;
    public GameObject scoreCanvas;
    public GameObject timing100Particle;
    public GameObject blackCanvas;

    public int movingFloorPerSecond = 5;
    public float movingDuration = 3f;

    /// <summary>True once this run's dash has been released.</summary>
    public bool isJumped;

    /// <summary>Test switch: the bar releases itself at its top.</summary>
    public bool isDebug;

    /// <summary>Enemies fought one by one at the end of the dash.</summary>
    public int killSlowCount = 30;

    /// <summary>The first-time hint over the field, shown to a player who has never finished a run until the release.</summary>
    public GameObject chargeHint;

    /// <summary>The word a correct release shows with its flash.</summary>
    public GameObject perfectWord;

    public Masked<double> myDamage;
    public Masked<double> enemyHpDebuff = 100d;

    /// <summary>Bar steps of the charge under way (or of the last release).</summary>
    public int chargeSteps;

    private TimingGraph _graph;
    private bool _selfRelease;
    private Coroutine _timingCoroutine;
    private PlayerParents _player;

    /// <summary>True while the hero is mid-dash, so the save manager's timer waits.</summary>
    public bool IsHeroJumping => isJumped;

    /// <summary>True while the bar is charging.</summary>
    public bool IsCharging => _timingCoroutine != null && _timingCoroutine.IsRunning;

    protected override void Awake()
    {
        instance = this;
        canGetMouseInput = true;
        ExecutionOrderManager.Bind(UpdateOrders.UpdateInput, UpdateInput);
        if (timingBar != null)
        {
            timingBarScale = timingBar.transform.LocalScale.X;
            _graph = timingBar.GetComponent<TimingGraph>();
            timingBar.transform.LocalScale = new Vector3(1, 0, 0);
        }
        if (SaveManager.singletone != null) SaveManager.singletone.jumpState = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private PlayerParents Player
    {
        get
        {
            if (_player == null || _player.IsDestroying) _player = PlayerParents.instance;
            return _player;
        }
    }

    private static MainSave Data => SaveManager.PlayerData;

    private static bool HasPet(int index)
    {
        var pets = Data?.pets;
        return pets != null && index < pets.Length && pets[index];
    }

    /// <summary>Per-frame phase <c>UpdateInput</c>.</summary>
    public void UpdateInput()
    {
        ShowHintOnce();
        // A popup that opens over the charge (the quit question, say) takes the finger: the charge is called off, so
        // a release under the popup cannot be lost and leave the bar running with no finger down.
        if (IsCharging && !isJumped && PopupManager.instance != null && PopupManager.instance.PopupActiveCount() > 0) CancelCharge();
        GetMouseInput();
        GetKeyInput();
    }

    private bool _hintShown, _keyHeld;
    private Engine.UI.FocusNavigator _focus;

    private void ShowHintOnce()
    {
        if (_hintShown || chargeHint == null || !SaveManager.isLoaded || Data == null) return;
        _hintShown = true;
        chargeHint.SetActive(Data.realHighscore.Value <= 0 && !isJumped);
    }

    /// <summary>Space and Enter are a finger on the desktop: held they charge, let go they release; on the field only.</summary>
    private void GetKeyInput()
    {
        var input = Runtime.Input;
        // While the keyboard or a gamepad has a button in focus, those keys press it instead.
        _focus ??= Runtime.Scenes.FindObjectOfType<Engine.UI.FocusNavigator>();
        bool held = (input.GetKey(Engine.Input.KeyCode.Space) || input.GetKey(Engine.Input.KeyCode.Return)) && !(_focus != null && _focus.HasFocus);
        if (!_keyHeld)
        {
            if (!held || isJumped || !canGetMouseInput || input.PointerHeld || input.PointerDown) return;
            if (PopupManager.instance != null && PopupManager.instance.PopupActiveCount() > 0) return;
            // Typing a space into a text field is not a charge.
            if (Runtime.Events.currentSelected?.GetComponent<Engine.UI.InputField>() is { isFocused: true }) return;
            _keyHeld = true;
            Press();
        }
        else if (!held)
        {
            _keyHeld = false;
            if (!isJumped && canGetMouseInput) GetMouseButtionUpFunction();
        }
    }

    /// <summary>Calls off a charge without a dash: the bar, the zoom and the menus return to how they were before the press.</summary>
    public void CancelCharge()
    {
        if (!IsCharging) return;
        _timingCoroutine.Stop();
        RunRecorder.instance?.Cancelled();
        _keyHeld = false;
        tempTiming = 0;
        timingAdd = true;
        if (_graph != null) _graph.timing = 0;
        if (timingBar != null) timingBar.transform.LocalScale = new Vector3(1, 0, 0);
        playerChargingParticle?.SetActive(false);
        CameraManager.instance?.CameraZoomOut(ChargeSeconds);
        downUi?.SetActive(true);
        aboveUi?.SetActive(true);
        scoreCanvas?.SetActive(false);
    }

    /// <summary>The per-frame input: press starts the charge, release fixes the bar.</summary>
    public void GetMouseInput()
    {
        if (isJumped) return;
        var input = Runtime.Input;
        if (!input.PointerDown && !input.PointerUp) return;
        if (IsMenuArea(input.PointerPosition)) return;
        // A press that an interface element caught (a button, a popup) is the menu's, not the field's.
        if (input.PointerOverUI) return;
        if (!canGetMouseInput) return;
        if (input.PointerDown) Press();
        if (input.PointerUp) GetMouseButtionUpFunction();
    }

    /// <summary>Whether a screen position (pixels, y from the bottom) lies where the menus are.</summary>
    public static bool IsMenuArea(Vector2 p)
    {
        float x = p.X, y = p.Y;
        if (ButtonOpenPopup.isListOpen)
        {
            if ((x > 650 && y > 1250) || x > 850) return true;
        }
        else if (x > 850 && y > 1250) return true;
        return y > 1840 || y < 350 || (x < 350 && y > 1220);
    }

    /// <summary>A watched run's press, at the recorded point of the screen.</summary>
    public void PressForReplay() => Press();

    private void Press()
    {
        var at = Runtime.Input.PointerPosition;
        RunRecorder.instance?.Pressed(at.X, at.Y);
        playerChargingParticle?.SetActive(true);
        if (_graph != null) _graph.timing = 0;
        CameraManager.instance?.CameraZoomIn(ChargeSeconds);
        if (!IsCharging)
        {
            chargeSteps = 0;
            _timingCoroutine = StartCoroutine(TimingSequence());
        }
        downUi?.SetActive(false);
        aboveUi?.SetActive(false);
        scoreCanvas?.SetActive(true);
    }

    /// <summary>One sweep of the bar from empty to full, in seconds at 60 frames a second.</summary>
    private float ChargeSeconds => maxTiming / addForTiming / 60f;

    private IEnumerator TimingSequence()
    {
        while (true)
        {
            if (timingBar != null) timingBar.transform.LocalScale = new Vector3(timingBarScale, timingBarScale, 1);
            chargeSteps++;
            if (ChargeSteps.StepBar(ref tempTiming, ref timingAdd, addForTiming, maxTiming) && (isDebug || HasPet(3)))
            {
                PetDirectionSystem.instance?.AddPetWithStart(3);
                _selfRelease = true;
                GetMouseButtionUpFunction();
                _selfRelease = false;
                // The release's dash restarts the bar rising; the sweep still turns down at the top.
                timingAdd = false;
            }
            if (_graph != null) _graph.timing = tempTiming;
            yield return null;
        }
    }

    /// <summary>The release: companions join, the damage is fixed and the dash starts. Nothing without a running charge.</summary>
    public void GetMouseButtionUpFunction()
    {
        if (!IsCharging) return;
        chargeHint?.SetActive(false);
        ChargeSteps.JoinReleaseCompanions(Data?.subHeroesCount ?? 10);
        if (HasPet(4))
        {
            killSlowCount = 15;
            movingDuration = 2.5f;
            PetDirectionSystem.instance?.AddPetWithStart(4);
        }
        playerChargingParticle?.SetActive(false);
        var cameraManager = CameraManager.instance;
        cameraManager?.CameraZoomOut(ChargeSeconds);
        cameraManager?.SetCameraMovingOn();
        _timingCoroutine.Stop();
        if (timingBar != null) timingBar.transform.LocalScale = new Vector3(1, 0, 0);
        CalcDamageAndCheckTiming();
        isJumped = true;
        SubHeroesDirectionSystem.instance?.StartDirecttion();
    }

    /// <summary>The equipped jewels' total of an effect key; 0 when the jewel model cannot be read.</summary>
    public static double JewelTotal(string key)
    {
        try
        {
            return JewelManager.effectInstance?.GetEffect(key) ?? 0;
        }
        catch (TypeInitializationException)
        {
            // A broken jewel model must not stop the dash; the jewels then simply add nothing.
            return 0;
        }
    }

    /// <summary>The bar reading of the release as the damage formula takes it: whole percent, in single precision.</summary>
    public static int BarReading(float timing) => RunRules.BarReading(timing);

    /// <summary>Computes the dash's damage from the save record, buffs and the bar; ends by starting the attack.</summary>
    public void CalcDamageAndCheckTiming()
    {
        var data = Data ?? new MainSave();
        var subHeroes = SubHeroSystem.instance;
        var heroes = SubHeroesDirectionSystem.instance;
        var pets = PetDirectionSystem.instance;

        // 1. Pets scale every buff of this dash.
        subHeroes?.SetMultiplier(1);
        if (HasPet(5)) { pets?.AddPetWithStart(5); subHeroes?.SetMultiplier(2); }
        if (HasPet(11)) { pets?.AddPetWithStart(11); subHeroes?.SetMultiplier(subHeroes.GetMultiplier() * 1.5f); }
        if (HasPet(13)) { pets?.AddPetWithStart(13); subHeroes?.SetMultiplier(subHeroes.GetMultiplier() * 4f); }

        // 2-15. The numbers of the dash, by the run's rules; the run's seed decides the critical draw.
        var recorder = RunRecorder.instance;
        var state = recorder != null ? recorder.StateForDash(data) : RunRecorder.StateOf(data);
        float timing = _graph != null ? _graph.timing : tempTiming;
        var at = Runtime.Input.PointerPosition;
        int draw = recorder != null ? recorder.Released(state, chargeSteps, _selfRelease, at.X, at.Y) : Runtime.Random.Range(0, 99);
        var dash = RunRules.Dash(state, timing, draw);
        recorder?.Dashed(dash);
        bool correct = dash.CorrectTiming;
        int k = dash.Criticals;

        // 8. The daily ranker lends his base damage once.
        if (state.rankerAssistance && !SaveManager.IsReplaying)
        {
            data.rankerAssistance = false;
            SaveManager.SaveData();
            PopupManager.instance?.Popup(objectIndex.rankerPopup, null, true);
        }
        enemyHpDebuff = dash.EnemyHpFactor;

        // 11. Correct timing calls in the companions of kinds 4 to 6.
        if (correct && subHeroes != null)
            for (int j = 4; j <= 6; j++)
                if (subHeroes.GetBuffValue(j) != 0) heroes?.AddHero(j);

        // 15, 16.
        myDamage = dash.Damage;
        if (data.maxCritical < k) data.maxCritical = k;
        Player?.SetDamage(dash.Damage, k, enemyHpDebuff, correct, dash.BaseDamage, dash.PercentBonus, killSlowCount);

        // 17. Trail colour by the number of criticals (or the chosen trail).
        int trail = data.trailColor >= 0 ? data.trailColor : k;
        if (trail > 0) SetTrailColor(TrailColor(trail));

        // 18.
        if (correct)
        {
            blackCanvas?.SetActive(true);
            StartCoroutine(CorrectTimingFlash());
        }
        else StartAttack();
    }

    /// <summary>The criticals of a dash (see <see cref="RunRules.RollCriticals"/>).</summary>
    public static int RollCriticals(double chance, double criticalDamage, int draw, out double share) =>
        RunRules.RollCriticals(chance, criticalDamage, draw, out share);

    /// <summary>The trail's rim colour for a number of criticals (or a chosen trail), 1 and up: the damage label's colours.</summary>
    public static Color TrailColor(int k) => DamageSkin.CriticalColor(k);

    private void SetTrailColor(Color c)
    {
        var hero = Player;
        if (hero == null || hero.transform.ChildCount == 0) return;
        var trail = hero.transform.GetChild(0).gameObject.GetComponent<Renderer>();
        var material = trail?.material;
        if (material == null) return;
        material.SetColor("_RimColor", c);
        if (trail is TrailRenderer ribbon)
        {
            // A comet, as the trails screen draws it: a white-hot head fading into the colour, the tail into nothing.
            ribbon.startColor = Color.Lerp(c, Color.White, 0.55f).WithAlpha(0.9f);
            ribbon.endColor = c.WithAlpha(0);
        }
    }

    private IEnumerator CorrectTimingFlash()
    {
        EffectSoundManager.instance?.PlaySoundCharged();
        timing100Particle?.SetActive(true);
        ShowPerfectWord();
        Time.timeScale = 0.3f;
        yield return new WaitForSecondsRealtime(1f);
        timing100Particle?.SetActive(false);
        Time.timeScale = 1f;
        StartAttack();
    }

    // The word pops up and fades in real time, since the flash slows the game to 0.3.
    private void ShowPerfectWord()
    {
        if (perfectWord == null) return;
        var t = perfectWord.transform;
        perfectWord.SetActive(true);
        t.LocalScale = new Vector3(0.4f, 0.4f, 1);
        t.ScaleTo(1.15f, 0.25f, Ease.OutBack).SetUpdate(true)
            .Then(t.ScaleTo(1f, 0.55f, Ease.Linear).SetUpdate(true))
            .Then(t.ScaleTo(0f, 0.2f, Ease.InQuad).SetUpdate(true).OnComplete(() => perfectWord?.SetActive(false)));
    }

    /// <summary>Starts the dash: a fast fly-up when the damage reaches past the one-by-one fights, else the fights at once.</summary>
    public void StartAttack()
    {
        blackCanvas?.SetActive(false);
        var hero = Player;
        hero?.CallElementEffects();
        if (myDamage * enemyHpDebuff / 100 > killSlowCount) FirstUpDirection();
        else hero?.Attack();
        timingAdd = true;
        tempTiming = 0;
    }

    /// <summary>The fast fly-up of the dash.</summary>
    public void FirstUpDirection()
    {
        double score = Math.Floor(myDamage * enemyHpDebuff / 100 - killSlowCount);
        StartFlyUp(score, 0f);
    }

    /// <summary>The fly-up after a rebirth; false (and nothing happens) when the damage does not reach past the score and the fights.</summary>
    public bool RebirthUpDirection(double currentDamage, float lastTargetY)
    {
        double realScore = Data?.realScore ?? 0;
        if (currentDamage < realScore + killSlowCount) return false;
        StartFlyUp(Math.Floor(currentDamage - killSlowCount - realScore), lastTargetY);
        return true;
    }

    private void StartFlyUp(double a, float baseY)
    {
        var tower = BackgroundSystem.instance;
        int perFloor = tower != null ? tower.enemyCountPerOneFloor : 1;
        float wallHeight = tower != null ? tower.wallHeight : 8.59f;
        double most = Math.Floor(Math.Floor((double)movingFloorPerSecond * perFloor) * movingDuration);
        double per, first, count;
        if (a <= most)
        {
            count = a;
            per = 1;
            first = 1;
        }
        else
        {
            count = most;
            per = Math.Floor(a / (most - 1));
            first = Math.Floor(a % (most - 1) - 1);
        }
        EnemySpawner.instance?.SetDirectionValues(per, first, count);
        Player?.FirstDirecction(wallHeight * movingFloorPerSecond / 60f, (float)(count * wallHeight / perFloor) + baseY);
    }
}

/*
 * Runs the hero's side of a boss fight, from a held press to the blow and the return flight. Each
 * frame GetMouseInput turns a press into the TimingSequence loop, which moves the bar, and a
 * release into CalcDamageAndCheckTiming, which fixes the damage. StartAttack then starts Flight,
 * directly or after the full-charge show, and Flight hands the stored damage to the boss. Two
 * flags gate input: isJumped spans one attack, while the static canGetMouseInput is also closed by
 * the boss and the difficulty selection. The boss calls back through the static instance when the
 * hero dies.
 */
using System.Collections;
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Physics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Boss;

/// <summary>The timing attack of the boss scene: charge, release, the boss damage, and the hero's flight into the boss and back.</summary>
public class BossAttackSystem : Component
{
    public static BossAttackSystem instance;

    /// <summary>Gates all input of the fight: closed while the selection is up and once a hit has decided the fight.</summary>
    public static bool canGetMouseInput = true;

    public float addForTiming = 0.02f;
    public float maxTiming = 1f;
    /// <summary>
    /// Replaced in Awake by the bar's own X scale, so the size set in the scene wins over this
    /// default.
    /// </summary>
    public float timingBarScale = 0.333f;
    public float tempTiming;
    public bool timingAdd = true;

    public GameObject timingBar, timingBarMask;
    public GameObject playerChargingParticle, timing100Particle, blackCanvas, deathEffect;

    /// <summary>The holder the chosen boss is created under ("Boss").</summary>
    public GameObject BossObject;

    /// <summary>The hero ("Player").</summary>
    public GameObject playerObject;

    /// <summary>An attack flight is in progress; input waits.</summary>
    public bool isJumped;

    /// <summary>Degrees per frame the hero spins.</summary>
    public float rotationSpeed;

    /// <summary>Test switch: releases by itself at full charge.</summary>
    public bool isDebug;

    /// <summary>
    /// Criticals of the current release, set with myDamage before the flight starts and read when
    /// Flight shows the damage.
    /// </summary>
    public int criticalState;
    public Masked<double> myDamage;
    /// <summary>
    /// Taken once in Awake; every flight returns here, so a hero moved later would still fly back
    /// to this spot.
    /// </summary>
    public Vector3 playerOriginPos;

    /// <summary>How often the hero died (once per lost fight; a test reads it).</summary>
    public int deadDirectionCount;

    private Coroutine _timingCoroutine;
    private TimingGraph _graph;
    private bool _correct;

    /// <summary>
    /// Tests the handle as well as its running state, because a release clears the handle to null.
    /// </summary>
    public bool IsCharging => _timingCoroutine != null && _timingCoroutine.IsRunning;

    protected override void Awake()
    {
        ExecutionOrderManager.Bind(UpdateOrders.UpdateInput, UpdateInput);
        if (timingBar != null)
        {
            timingBarScale = timingBar.transform.LocalScale.X;
            _graph = timingBar.GetComponent<TimingGraph>();
            // Zero height hides the bar without deactivating it; TimingSequence restores the scale
            // while charging.
            timingBar.transform.LocalScale = new Vector3(1, 0, 0);
        }
        // The flag is static and a decided fight leaves it false, so a reloaded scene must open it
        // again; BossLevelSelecter closes it afterwards while the selection is up.
        canGetMouseInput = true;
        instance = this;
        if (playerObject != null)
        {
            playerOriginPos = playerObject.transform.Position;
            var sword = playerObject.GetComponent<SpriteRenderer>();
            if (sword != null) sword.sprite = Runtime.Resources.Load<Sprite>("Swords/" + SwordPicture(SaveManager.PlayerData));
        }
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so a successor that has already
        // registered is kept.
        if (instance == this) instance = null;
    }

    /// <summary>The sword picture of a record: the chosen skin, else the level's own, at most 500.</summary>
    public static int SwordPicture(MainSave data)
    {
        if (data == null) return 0;
        // A skin of -1 means none is chosen. Level 1 then gives picture 0, and level 600 gives
        // 599, which the clamp lowers to 500.
        int n = data.swordSkin == -1 ? data.swordLevel - 1 : data.swordSkin;
        return Math.Clamp(n, 0, 500);
    }

    public void UpdateInput() => GetMouseInput();

    public void GetMouseInput()
    {
        if (isJumped || !canGetMouseInput) return;
        var input = Runtime.Input;
        if (!input.PointerDown && !input.PointerUp) return;
        // A press that a button or popup caught is the menu's.
        if (input.PointerDown && input.PointerOverUI) return;
        if (input.PointerDown)
        {
            playerChargingParticle?.SetActive(true);
            // Resets the reading at once, since the loop writes its first value only a frame
            // later; a release before that counts as 0.
            if (_graph != null) _graph.timing = 0;
            CameraManager.instance?.CameraZoomIn(ChargeSeconds);
            if (!IsCharging) _timingCoroutine = StartCoroutine(TimingSequence());
        }
        // Not an else branch: if press and release arrive in one frame, the charge starts and ends
        // within this call.
        if (input.PointerUp) GetMouseButtionUpFunction();
    }

    /// <summary>
    /// Time for the bar to fill once at 60 frames per second: 1 / 0.02 is 50 steps, about 0.83 s.
    /// The camera zoom uses it to keep pace with the bar.
    /// </summary>
    private float ChargeSeconds => maxTiming / addForTiming / 60f;

    private IEnumerator TimingSequence()
    {
        yield return null;
        while (true)
        {
            if (timingBar != null) timingBar.transform.LocalScale = new Vector3(timingBarScale, timingBarScale, 1);
            if (ChargeSteps.StepBar(ref tempTiming, ref timingAdd, addForTiming, maxTiming) && isDebug)
            {
                // The graph must hold the new value before the release, because the damage is
                // calculated from the graph's reading.
                if (_graph != null) _graph.timing = tempTiming;
                GetMouseButtionUpFunction();
                yield break;
            }
            if (_graph != null) _graph.timing = tempTiming;
            yield return null;
        }
    }

    /// <summary>The release: companions join, the charge ends and the damage is fixed. Nothing without a running charge.</summary>
    public void GetMouseButtionUpFunction()
    {
        if (!IsCharging) return;
        ChargeSteps.JoinReleaseCompanions(SaveManager.PlayerData?.subHeroesCount ?? 0);
        playerChargingParticle?.SetActive(false);
        CameraManager.instance?.CameraZoomOut(ChargeSeconds);
        _timingCoroutine.Stop();
        // With the handle cleared IsCharging is false, so a second release does nothing.
        _timingCoroutine = null;
        if (timingBar != null) timingBar.transform.LocalScale = new Vector3(1, 0, 0);
        CalcDamageAndCheckTiming();
        // Keeps input shut through the full-charge show and the flight, until EndAttack clears it.
        isJumped = true;
        SubHeroesDirectionSystem.instance?.StartDirecttion();
    }

    public void CalcDamageAndCheckTiming()
    {
        var data = SaveManager.PlayerData ?? new MainSave();
        int v = AttackSystem.BarReading(_graph != null ? _graph.timing : tempTiming);
        // The draw runs from 0 to 98. With the default step and maximum, a reading of 98 or more
        // counts as correct timing.
        myDamage = BossDamage.Calc(data, SceneDamageSources.Instance, v, maxTiming, addForTiming, Runtime.Random.Range(0, 99), out criticalState, out _correct);
        if (_correct) ChargeSteps.JoinFullChargeCompanions();
        criticalState = BossAttackSteps.ColourTrail(data, playerObject, criticalState);
        if (_correct)
        {
            blackCanvas?.SetActive(true);
            // StartAttack is passed as a callback, so the flight waits for the full-charge show;
            // any other release flies at once.
            StartCoroutine(BossAttackSteps.FullCharge(Time, timing100Particle, StartAttack));
        }
        else StartAttack(false);
    }

    /// <summary>Colours the trail under the hero's first child by the number of criticals; 0 or less leaves it.</summary>
    public static void SetTrailColor(GameObject hero, int criticals)
    {
        if (criticals <= 0 || hero == null || hero.transform.ChildCount == 0) return;
        var trail = hero.transform.GetChild(0).gameObject.GetComponent<Renderer>();
        var color = AttackSystem.TrailColor(criticals);
        trail?.material?.SetColor("_RimColor", color);
        if (trail is TrailRenderer ribbon)
        {
            ribbon.startColor = color;
            ribbon.endColor = color.WithAlpha(0);
        }
    }

    public void StartAttack(bool isCorrectTiming)
    {
        blackCanvas?.SetActive(false);
        // Rewinds the bar, so the next charge climbs from zero whichever way it was moving at
        // release.
        timingAdd = true;
        tempTiming = 0;
        rotationSpeed = 28;
        StartCoroutine(Flight(isCorrectTiming));
    }

    /// <summary>
    /// Looked up afresh for each attack, as the boss is created under the holder after a choice;
    /// null while the holder is empty.
    /// </summary>
    private BossParents Boss => BossObject != null && BossObject.transform.ChildCount > 0
        ? BossObject.transform.GetChild(0).gameObject.GetComponent<BossParents>()
        : null;

    private IEnumerator Flight(bool correct)
    {
        var boss = Boss;
        var hero = playerObject.transform;
        var camera = Runtime.Rendering.MainCamera;
        // Without a boss the hero just flies 4 units up, and the damage call below is skipped.
        Vector3 target = boss != null ? boss.transform.Position : hero.Position + new Vector3(0, 4, 0);
        // Keeps the hero's own depth, so the flight moves only in X and Y.
        target.Z = hero.Position.Z;
        if (correct && camera != null) camera.transform.MoveTo(new Vector3(target.X, target.Y, -500), 0.5f, Ease.InBack);
        hero.MoveTo(target, 0.5f, correct ? Ease.InBack : Ease.InQuart);
        CameraManager.instance?.CameraMoreZoomForBoss(0.5f);
        yield return BossWaits.Seconds(0.2f);

        // Lands while the hero is still on its 0.5 s way. The boss decides the fight here and
        // closes canGetMouseInput if it is over, so EndAttack does not reopen input after a
        // deciding hit.
        boss?.GetDamage(myDamage);
        yield return BossWaits.Seconds(0.2f);

        Time.timeScale = 0.5f;
        EffectSoundManager.instance?.PlaySoundAttackBoss();
        yield return BossWaits.Seconds(0.1f);

        BossAttackSteps.ShowDamage(target, myDamage, criticalState);
        CameraManager.instance?.CameraZoomOut(0.5f);
        if (correct && camera != null) camera.transform.MoveTo(new Vector3(0, 0, -500), 0.5f, Ease.OutQuart);
        hero.MoveTo(playerOriginPos, 0.5f, Ease.OutQuart);
        yield return BossWaits.Seconds(0.1f);

        Time.timeScale = 1f;
        yield return BossWaits.Seconds(0.2f);

        // The spin must stop before the turn back to 0, or Update would keep adding degrees
        // against the tween.
        rotationSpeed = 0;
        hero.RotateTo(0, 0.2f);
        yield return BossWaits.Seconds(0.2f);
        EndAttack();
    }

    public void EndAttack() => isJumped = false;

    /// <summary>The hero's death under the boss's finishing blow.</summary>
    public void DeadDirection()
    {
        deadDirectionCount++;
        EffectSoundManager.instance?.PlaySoundDefeat();
        KillHero(Runtime, playerObject);
        BossAttackSteps.PlayDeathEffect(deathEffect, transform.Position);
        FlashWhite(Runtime);
    }

    /// <summary>Throws a hero (a raid slot) up and lets it fall, spinning.</summary>
    public static void KillHero(Kestrin.Engine.Hosting.GameRuntime runtime, GameObject hero)
    {
        if (hero == null) return;
        // A flight tween still running would pull the hero along its path against the physics that
        // takes over here.
        hero.transform.KillTweens();
        // Reuses an existing body, so a hero thrown again does not get a second one.
        var body = hero.GetComponent<Rigidbody2D>() ?? hero.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.gravityScale = 1;
        body.AddTorque(50);
        // The force is 300 upward and between -60 and 60 sideways, so the fall drifts at random to
        // either side.
        body.AddForce(new Vector2(runtime.Random.Range(-0.2f, 0.2f), 1) * 300);
    }

    /// <summary>"WhiteFlashPanel" flashes white at 0.3 and fades out in 0.1 s.</summary>
    public static void FlashWhite(Kestrin.Engine.Hosting.GameRuntime runtime)
    {
        if (GentleEffects.On) return;
        var panel = runtime.Scenes.Find("WhiteFlashPanel")?.GetComponent<Image>();
        if (panel == null) return;
        // Stops a fade still running, which would otherwise overwrite the new flash.
        panel.KillTweens();
        panel.color = new Color(1, 1, 1, 0.3f);
        panel.FadeTo(0f, 0.1f);
    }

    protected override void Update()
    {
        if (rotationSpeed == 0 || playerObject == null) return;
        playerObject.transform.LocalRotation += rotationSpeed;
    }
}

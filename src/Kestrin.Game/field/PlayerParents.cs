using System.Collections;
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Physics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Runs;

namespace Kestrin.Game.Field;

/// <summary>The hero of the main scene: flies up, fights the enemies one by one, dies, may be reborn once, ends the run.</summary>
public class PlayerParents : Component
{
    /// <summary>The hero of the current scene.</summary>
    public static PlayerParents instance;

    /// <summary>True once the hero's attack has ended.</summary>
    public static bool isGameEnd;

    /// <summary>
    /// Full damage of one hit before the hit point debuff. It already contains multishotDamage, and
    /// a rebirth raises it.
    /// </summary>
    public Masked<double> myDamage;
    /// <summary>
    /// Percent applied to myDamage on each hit: 100 leaves it unchanged, 150 turns 200 damage into
    /// 300.
    /// </summary>
    public Masked<double> enemyHpDebuff = 100d;
    /// <summary>
    /// Base that the rebirth bonus is a percentage of, kept apart from myDamage.
    /// </summary>
    public Masked<double> originDamage;
    public Masked<double> multishotDamage;
    /// <summary>
    /// Any value above 0 counts as critical for the rebirth bonus; the damage texts receive the
    /// number itself.
    /// </summary>
    public int criticalState;
    /// <summary>
    /// Kill limit of one attack sequence. It is tested after a kill, so even 0 lets one kill
    /// happen.
    /// </summary>
    public int killSlowCount = 30;

    /// <summary>Fly-up speed, world units per frame.</summary>
    public float speed;

    public bool isFirstDirectionOn;
    public bool gameStart;
    public bool isTiming100;

    /// <summary>A rebirth is still available in this run.</summary>
    public bool isRebirth = true;

    /// <summary>
    /// The enemy to be hit next. It stays set when a hit does not kill, which gives the rebirth the
    /// height the hero reached.
    /// </summary>
    public EnemyParents targetEnemyObject;

    public GameObject deathEffect;
    public GameObject highscoreText;
    public GameObject highscoreParticle;
    public GameObject rebirthEffect;
    public GameObject trailObject;

    /// <summary>Seconds of each approach to an enemy.</summary>
    public float currentMovingTime = 0.075f;

    public float firstDirectionDestY;

    /// <summary>Spin, degrees per frame.</summary>
    public float rotationSpeed = 20f;

    /// <summary>Pause in slow motion after each kill.</summary>
    public bool isTimeSlow = true;

    /// <summary>Enemies killed one by one in the current attack sequence.</summary>
    public int attackKillCount;

    /// <summary>True once the run's result (the money popup) has been asked for.</summary>
    public bool isResultShown;

    /// <summary>True once the hero has been reborn in this run.</summary>
    public bool wasReborn;

    private Rigidbody2D _body;
    private SpriteRenderer _renderer;
    /// <summary>
    /// Created by the first attack sequence from currentMovingTime and then reused, so that time
    /// must be set before the first attack for move and wait to match.
    /// </summary>
    private WaitForSecondsRealtime _approachWait;
    private WaitForSecondsRealtime _killPause;
    private Coroutine _attackSequence;

    protected override void Awake()
    {
        // The static fields outlive a scene, so each new hero registers itself and clears the end
        // flag here.
        instance = this;
        isGameEnd = false;
        _body = GetComponent<Rigidbody2D>();
        _renderer = GetComponent<SpriteRenderer>();
        ExecutionOrderManager.Bind(StartOrders.Init, CustomStart);
    }

    protected override void OnDestroy()
    {
        // A newer hero may already have registered itself; only the current one may clear the
        // reference.
        if (instance == this) instance = null;
    }

    /// <summary>Start phase <c>Init</c>: the sword picture and the trail.</summary>
    public void CustomStart()
    {
        SetWeapon();
        // The first child is taken as the trail, which is why ReattachTrail puts it back at index
        // 0.
        if (transform.ChildCount > 0) trailObject = transform.GetChild(0).gameObject;
    }

    /// <summary>Sets the sword picture from the save record.</summary>
    public void SetWeapon()
    {
        var data = SaveManager.PlayerData;
        if (data == null || _renderer == null) return;
        // A skin of -1 means none is chosen, and the level picks the picture: level 1 gives 0,
        // level 501 and above give 500. The clamp below also keeps a level of 0 or an odd skin
        // number within 0 to 500.
        int picture = data.swordSkin != -1 ? data.swordSkin : Math.Min(data.swordLevel - 1, 500);
        _renderer.sprite = Runtime.Resources.Load<Sprite>("Swords/" + Math.Clamp(picture, 0, 500));
    }

    /// <summary>Stores the dash's numbers (once per dash).</summary>
    public void SetDamage(double _myDamage, int _criticalState, double _enemyHpDebuff, bool _isTiming100, double _originDamage, double _multishotDamage, int _killSlowCount)
    {
        myDamage = _myDamage;
        criticalState = _criticalState;
        enemyHpDebuff = _enemyHpDebuff;
        isTiming100 = _isTiming100;
        originDamage = _originDamage;
        multishotDamage = _multishotDamage;
        killSlowCount = _killSlowCount;
    }

    public double GetDamage() => myDamage;

    public float GetCurrentMovingTime() => currentMovingTime;

    /// <summary>A hook called before every attack.</summary>
    public void CallElementEffects() { }

    /// <summary>Starts a fly-up: the hero rises by <paramref name="_speed"/> a frame to <paramref name="_destY"/>.</summary>
    public void FirstDirecction(float _speed, float _destY)
    {
        BackgroundSystem.instance?.GoBackgroundDownFast();
        speed = _speed;
        firstDirectionDestY = _destY;
        isFirstDirectionOn = true;
        gameStart = true;
        CameraManager.instance?.SetPersistantOn();
        // Update starts its sweep from this target; with no spawner it is null and the fly-up
        // kills nothing.
        targetEnemyObject = EnemySpawner.instance?.GetNextTarget();
    }

    protected override void Update()
    {
        if (isFirstDirectionOn)
        {
            var p = transform.Position;
            bool arrived = false;
            if (firstDirectionDestY > p.Y + speed) transform.Position = new Vector3(p.X, p.Y + speed, p.Z);
            else
            {
                transform.Position = new Vector3(0, firstDirectionDestY, 10);
                isFirstDirectionOn = false;
                arrived = true;
            }
            // Every enemy the hero has passed dies and scores its fly-up points. On arrival the fly-up has passed all of its
            // enemies, even the last one whose height rounds to the hero's own: the score never hangs on float rounding.
            float y = transform.Position.Y;
            var spawner = EnemySpawner.instance;
            while (targetEnemyObject != null && (targetEnemyObject.transform.Position.Y < y || (arrived && spawner != null && spawner.IsFlyUpEnemyLeft)))
            {
                targetEnemyObject.FirstDirectionHit();
                targetEnemyObject = spawner?.GetNextTarget();
            }
            if (arrived) Attack();
        }
        if (gameStart) transform.Rotation = (transform.Rotation + rotationSpeed) % 360f;
    }

    /// <summary>Starts the one-by-one attack sequence.</summary>
    public void Attack()
    {
        // The effect is still showing only after a rebirth; the trail was detached then and must
        // be back on the hero before he moves to a target.
        if (rebirthEffect != null && rebirthEffect.activeSelf)
        {
            rebirthEffect.SetActive(false);
            ReattachTrail();
        }
        gameStart = true;
        CameraManager.instance?.SetPersistantOff();
        Runtime.Scenes.Find("FireFliesBlue")?.GetComponent<FireFliesParticle>()?.SetUnFollow();
        // A target left over from the fly-up or the last attack is kept; a new one is fetched only
        // when there is none.
        if (targetEnemyObject == null) targetEnemyObject = EnemySpawner.instance?.GetNextTarget();
        // Two sequences at once would both move the hero and advance the target.
        _attackSequence?.Stop();
        _attackSequence = StartCoroutine(AttackSequence());
        BackgroundSystem.instance?.GoBackgroundDownSlow();
    }

    private void ReattachTrail()
    {
        if (trailObject == null) return;
        // Hidden while it moves, so it does not draw a streak across the screen.
        trailObject.SetActive(false);
        // The local position is set afresh below, so the world position is not kept. Clear comes
        // after the move to drop the points recorded at the old place.
        trailObject.transform.SetParent(transform, false);
        trailObject.transform.SetSiblingIndex(0);
        trailObject.transform.LocalPosition = new Vector3(0, 0, 10);
        trailObject.transform.LocalRotation = 0;
        trailObject.GetComponent<TrailRenderer>()?.Clear();
        trailObject.SetActive(true);
    }

    private IEnumerator AttackSequence()
    {
        _approachWait ??= new WaitForSecondsRealtime(currentMovingTime);
        _killPause ??= new WaitForSecondsRealtime(0.3f);
        attackKillCount = 0;
        var direction = Vector2.Zero;
        var spawner = EnemySpawner.instance;
        while (true)
        {
            var target = targetEnemyObject;
            if (target == null) break; // the tower ran out of floors: nothing left to fight
            // 1. Approach.
            Runtime.Tweens.Kill(transform);
            var goal = target.transform.Position - new Vector3(0, 0, 40);
            var from = transform.Position;
            // Remembered beyond the loop, because the fall pushes the hero back against his last
            // approach. It stays zero if there was no target at all.
            direction = new Vector2(goal.X - from.X, goal.Y - from.Y);
            transform.MoveTo(goal, currentMovingTime);
            yield return _approachWait;

            // 2. Hit.
            var at = target.transform.Position;
            // With 200 damage and a debuff of 150 the enemy takes 300. False means it survived,
            // which ends the attack and leaves it as the target.
            if (!target.Hit(myDamage * enemyHpDebuff / 100)) break;

            // 3. A kill: damage texts, the next target and a short slow motion.
            attackKillCount++;
            // The multishot share is shown as a text of its own half a unit higher, so it is taken
            // out of the main number: 500 with a share of 120 shows 380 and 120.
            ShowDamageText(at, myDamage - multishotDamage);
            if (multishotDamage > 0) ShowDamageText(at + new Vector3(0, 0.5f, 0), multishotDamage);
            targetEnemyObject = spawner?.GetNextTarget();
            if (isTimeSlow)
            {
                Time.timeScale = 0.1f;
                rotationSpeed = 2f;
                // Waits in real time: at a time scale of 0.1 a scaled wait of 0.3 seconds would
                // last three.
                yield return _killPause;
                Time.timeScale = 1f;
                rotationSpeed = 20f;
            }
            // 4.
            if (attackKillCount >= killSlowCount) break;
        }
        // 5.
        gameStart = false;
        isGameEnd = true;
        StartCoroutine(DeathSequence(direction));
    }

    // The hits of one attack mostly show the same number: its text is written once.
    private double _damageTextValue = double.NaN;
    private string _damageText;

    private void ShowDamageText(Vector3 at, double value)
    {
        var text = ObjectPooler.instance?.Instantiate("DamageText");
        var skin = text?.GetComponent<DamageSkin>();
        if (skin == null) return;
        // The cached value starts as NaN, which differs from every number, so the first call
        // always formats its text.
        if (value != _damageTextValue || _damageText == null)
        {
            _damageTextValue = value;
            _damageText = ToStringWithUnit.GetValueWithUnit(value);
        }
        skin.SetPosition(at, _damageText);
        skin.SetCritical(criticalState);
    }

    private IEnumerator DeathSequence(Vector2 direction)
    {
        // 1. The fall.
        EffectSoundManager.instance?.PlaySoundDefeat();
        BackgroundSystem.instance?.StopBackgroundDown();
        if (_body != null)
        {
            _body.AddTorque(50);
            _body.AddForce(new Vector2(-MathF.Sign(direction.X), 1) * 100);
            _body.gravityScale = 1;
        }
        if (deathEffect != null)
        {
            deathEffect.transform.Position = transform.Position;
            deathEffect.SetActive(true);
            deathEffect.GetComponent<ParticleSystem>()?.Play();
        }
        var camera = Runtime.Rendering.MainCamera;
        if (camera != null)
        {
            Runtime.Tweens.Kill(camera);
            camera.OrthoSizeTo(4, 0.3f, Ease.OutQuart);
        }
        Time.timeScale = 0.3f;
        var flash = GentleEffects.On ? null : Runtime.Scenes.Find("WhiteFlashPanel");
        if (flash != null)
        {
            var image = flash.GetComponent<Graphic>();
            if (image != null)
            {
                image.color = new Color(1, 1, 1, 0.3f);
                image.FadeTo(0, 0.1f);
            }
            else
            {
                var sprite = flash.GetComponent<SpriteRenderer>();
                if (sprite != null)
                {
                    sprite.color = new Color(1, 1, 1, 0.3f);
                    sprite.FadeTo(0, 0.1f);
                }
            }
        }
        yield return new WaitForSecondsRealtime(1f);

        // 2.
        if (camera != null)
        {
            Runtime.Tweens.Kill(camera);
            camera.OrthoSizeTo(5, 1f, Ease.OutQuart);
        }
        Time.timeScale = 1f;

        // 3. Rebirth, at most once a run.
        if (isRebirth)
        {
            isRebirth = false;
            double bonus = RebirthBonus();
            if (bonus > 0)
            {
                wasReborn = true;
                StopBody();
                if (camera != null)
                {
                    Runtime.Tweens.Kill(transform);
                    transform.MoveTo(camera.transform.Position + new Vector3(0, -2.37f, 40), 0.5f, Ease.InQuart);
                }
                yield return new WaitForSeconds(0.5f);
                SubHeroesDirectionSystem.instance?.StartDirecttion();
                myDamage = myDamage + originDamage * bonus / 100;
                float lastTargetY = targetEnemyObject != null ? targetEnemyObject.transform.Position.Y : transform.Position.Y;
                var attack = AttackSystem.instance;
                if (attack != null && attack.RebirthUpDirection(myDamage * enemyHpDebuff / 100, lastTargetY))
                {
                    rebirthEffect?.SetActive(true);
                    if (trailObject != null) trailObject.transform.SetParent(null);
                    yield return new WaitForSeconds(0.5f);
                    ReattachTrail();
                }
                else Attack();
                yield break;
            }
        }

        // 4. The end of the run.
        var data = SaveManager.PlayerData;
        if (SaveManager.IsReplaying)
        {
            // A watched run ends on its banner: no best, no gold, nothing the player keeps.
            isResultShown = true;
            RunReplay.instance?.RunEnded(data?.realScore ?? 0);
            yield break;
        }
        bool newBest = data != null && data.realScore > data.realHighscore;
        RunRecorder.instance?.Ended(data?.realScore ?? 0, newBest);
        if (newBest)
        {
            data.realHighscore = data.realScore.Value;
            yield return NewHighscoreSequence();
        }
        else ShowResult();
    }

    /// <summary>The rebirth bonus of this run in percent of the base damage (0: no rebirth); queues the companions that give it.</summary>
    private double RebirthBonus()
    {
        var buffs = SubHeroSystem.instance;
        var heroes = SubHeroesDirectionSystem.instance;
        var recorder = RunRecorder.instance;
        if (recorder?.lastState != null)
        {
            // The run's rules decide the bonus from the dash's own state (a watched run's too); the companions show it.
            var s = recorder.lastState;
            var dash = recorder.lastDash;
            if (RunRules.Buff(dash.Multiplier, RunRules.BaseBuff(7, s.heroCopies[7])) + s.jewelRebirth > 0) heroes?.AddHero(7);
            if (isTiming100 && RunRules.Buff(dash.Multiplier, RunRules.BaseBuff(9, s.heroCopies[9])) != 0) heroes?.AddHero(9);
            if (criticalState > 0 && RunRules.Buff(dash.Multiplier, RunRules.BaseBuff(8, s.heroCopies[8])) != 0) heroes?.AddHero(8);
            return RunRules.RebirthBonus(s, dash);
        }
        var data = SaveManager.PlayerData;
        double bonus = (buffs?.GetBuffValue(buffNames.rebirthAfterDead) ?? 0UL) + AttackSystem.JewelTotal("re");
        if (bonus > 0) heroes?.AddHero(7);
        ulong whenCorrect = buffs?.GetBuffValue(buffNames.rebirthWhenCorrectTiming) ?? 0UL;
        if (isTiming100 && whenCorrect != 0)
        {
            heroes?.AddHero(9);
            bonus += whenCorrect;
        }
        ulong whenCritical = buffs?.GetBuffValue(buffNames.rebirthWhenCritical) ?? 0UL;
        if (criticalState > 0 && whenCritical != 0)
        {
            heroes?.AddHero(8);
            bonus += whenCritical;
        }
        if (data?.elementRank != null && data.elementValues != null && data.elementRank.Length > 3 && data.elementValues.Length > 3)
            bonus += data.elementRank[3] * data.elementValues[3];
        return bonus;
    }

    private void StopBody()
    {
        if (_body == null) return;
        _body.gravityScale = 0;
        _body.velocity = Vector2.Zero;
        _body.angularVelocity = 0;
    }

    private IEnumerator NewHighscoreSequence()
    {
        EffectSoundManager.instance?.PlaySoundNewHighscore();
        if (highscoreText != null)
        {
            highscoreText.SetActive(true);
            highscoreText.transform.ScaleTo(1f, 0.5f, Ease.OutBack);
        }
        highscoreParticle?.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        ShowResult();
    }

    private void ShowResult()
    {
        // Set before the popup check, so the flag also holds when there is no popup manager.
        isResultShown = true;
        var popups = PopupManager.instance;
        if (popups == null) return;
        // Must come first, or it would close the money popup too.
        popups.HidePopupAll();
        popups.Popup(objectIndex.getMoneyPopup, null, true);
    }
}

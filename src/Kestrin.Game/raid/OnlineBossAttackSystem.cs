using System.Collections;
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Boss;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;

namespace Kestrin.Game.Raid;

/// <summary>
/// The raid's timing attack for the own hero, the three participant slots and the raid state: the server starts the
/// raid, times it and ends it; the other participants' attacks arrive as boss hit points and are replayed here.
/// </summary>
public class OnlineBossAttackSystem : Component
{
    public static OnlineBossAttackSystem instance;

    /// <summary>The raid's input gate; the boss connection's thread closes it when the raid ends.</summary>
    public static volatile bool canGetMouseInput;

    /// <summary>The hit points "gameStart2" gave.</summary>
    public static double bossHp;

    public static int[] playerSkins = new int[3];
    public static int[] playerLevels = new int[3];
    public static string[] playerNames = new string[3];

    /// <summary>Seconds a raid lasts, and how long after them the game waits for the server's end before it gives up.</summary>
    public const float RaidSeconds = 60f, GraceSeconds = 15f;

    public float addForTiming = 0.02f;
    public float maxTiming = 1f;
    public float timingBarScale = 0.333f;
    public float tempTiming;
    public bool timingAdd = true;
    public GameObject timingBar, timingBarMask;
    public GameObject playerChargingParticle, timing100Particle, blackCanvas, deathEffect;
    public bool isJumped;
    public bool isDebug;
    public int criticalState;
    public Masked<double> myDamage;

    /// <summary>The raid boss made when the raid begins, and the template chosen on the selection.</summary>
    public GameObject bossObject;
    public Prefab targetBossObject;

    /// <summary>The time left ("second"), the group shown when the raid begins, the skill's text.</summary>
    public Text timeTextObject;
    public GameObject InGameElements;
    public Text bossSkillText;

    /// <summary>The last time text from the server.</summary>
    public volatile string leftTime = "60";

    public GameObject[] players = new GameObject[3];
    public Text[] playerNameTexts = new Text[3];
    public Text[] playerLevelTexts = new Text[3];
    public Vector3[] playerOriginPos = { new(0, -2.23f, 0), new(-1.5f, -2.51f, 0), new(1.5f, -2.51f, 0) };
    public float[] rotationSpeed = new float[3];

    /// <summary>The realtime client the composition root made; the process-wide one when none was handed over.</summary>
    public KestrinClient realtimeClient;

    private volatile bool _isInGame;

    /// <summary>The raid runs; only the first end of a raid counts.</summary>
    public bool isInGame { get => _isInGame; set => _isInGame = value; }

    public bool isBossSkillOn;

    /// <summary>The boss's hit points in the server's last report (the raid's start, then every hit it counted).</summary>
    public double serverHp;

    /// <summary>True when the raid ended because the server stopped answering.</summary>
    public bool serverLost;

    /// <summary>How often the slots died (once per lost raid; a test reads it).</summary>
    public int deadDirectionCount;

    private Coroutine _timingCoroutine, _skillTimer;
    private TimingGraph _graph;
    private bool _correct;
    private double _raidStartedAt = -1;
    private RaidHooks _hooks;
    // Hits in the air or shown before the server counted them; a few at a time.
    private readonly List<RaidHit> _hits = new();

    private sealed class RaidHit
    {
        public double damage, fall;
        public bool own, counted, landed;
    }

    private static readonly WaitForSeconds SkillDuration = new(5f);

    public bool IsCharging => _timingCoroutine != null && _timingCoroutine.IsRunning;

    private KestrinClient Client => realtimeClient != null && IsAlive(realtimeClient) ? realtimeClient : KestrinClient.instance;

    public OnlineBossParent Boss => bossObject != null && !bossObject.IsDestroying ? bossObject.GetComponent<OnlineBossParent>() : null;

    protected override void Awake()
    {
        ExecutionOrderManager.Bind(UpdateOrders.UpdateInput, UpdateInput);
        if (timingBar != null)
        {
            timingBarScale = timingBar.transform.LocalScale.X;
            _graph = timingBar.GetComponent<TimingGraph>();
            timingBar.transform.LocalScale = new Vector3(1, 0, 0);
        }
        canGetMouseInput = false;
        instance = this;
        for (int i = 0; i < 3; i++)
        {
            if (players[i] != null)
            {
                players[i].transform.Position = playerOriginPos[i];
                players[i].SetActive(false);
            }
            rotationSpeed[i] = 0;
        }
        isInGame = false;
    }

    protected override void Start()
    {
        _hooks = new RaidHooks();
        realtimeClient = Client;
        if (realtimeClient != null) realtimeClient.raidHooks = _hooks;
        PopupManager.instance?.Popup((int)bossSceneIndex.bossSelectPopup, null, true);
    }

    protected override void OnDestroy()
    {
        if (realtimeClient != null && realtimeClient.raidHooks == _hooks) realtimeClient.raidHooks = null;
        if (instance == this) instance = null;
    }

    /// <summary>Stores the skin, level and name of slot <paramref name="index"/> (from the boss connection's thread).</summary>
    public static void SettingPlayerData(int index, int playerSkin, int playerLevel, string playerName)
    {
        if (index < 0 || index > 2) return;
        playerSkins[index] = playerSkin;
        playerLevels[index] = playerLevel;
        playerNames[index] = playerName;
    }

    /// <summary>A participant's name as the slot shows it: at most 10 characters, then "...".</summary>
    public static string SlotName(string name)
    {
        if (name == null) return "";
        return name.Length > 10 ? name[..10] + "..." : name;
    }

    // ---------- the raid's start ----------

    public void InitGame()
    {
        InGameElements?.transform.ScaleTo(Vector3.One, 0.5f, Ease.OutQuart);
        if (targetBossObject != null)
            bossObject = Runtime.Instantiate(targetBossObject, Runtime.Scenes.Find("Boss")?.transform);
        for (int i = 0; i < 3; i++)
        {
            var slot = players[i];
            if (slot == null) continue;
            slot.SetActive(true);
            int n = playerSkins[i] == -1 ? playerLevels[i] - 1 : playerSkins[i];
            var sword = slot.GetComponent<SpriteRenderer>();
            if (sword != null) sword.sprite = Runtime.Resources.Load<Sprite>("Swords/" + Math.Clamp(n, 0, 500));
            if (playerNameTexts[i] != null) playerNameTexts[i].text = SlotName(playerNames[i]);
            if (playerLevelTexts[i] != null) playerLevelTexts[i].text = "<Lv." + playerLevels[i] + ">";
        }
        var save = SaveManager.PlayerData;
        if (save != null)
        {
            save.bossEntranceSecond -= Kestrin.Content.BossBalance.RaidTicketCost;
            SaveManager.SaveData();
        }
        PopupManager.instance?.HidePopup((int)bossSceneIndex.bossSelectPopup, true);
        canGetMouseInput = true;
        SetSecond("60");
        serverLost = false;
        _raidStartedAt = Time.unscaledTime;
        isInGame = true;
    }

    public void InitHp()
    {
        serverHp = bossHp;
        _hits.Clear();
        var boss = Boss;
        if (boss == null) return;
        boss.maxHp = bossHp;
        boss.InitGame();
    }

    public void SetTime() => SetSecond(leftTime);

    private void SetSecond(string second) =>
        timeTextObject?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("second", second, false);

    // ---------- input and charge ----------

    public void UpdateInput()
    {
        if (isJumped || !canGetMouseInput) return;
        var input = Runtime.Input;
        if (!input.PointerDown && !input.PointerUp) return;
        if (input.PointerDown && input.PointerOverUI) return;
        if (input.PointerDown)
        {
            playerChargingParticle?.SetActive(true);
            if (_graph != null) _graph.timing = 0;
            if (!IsCharging) _timingCoroutine = StartCoroutine(TimingSequence());
        }
        if (input.PointerUp) GetMouseButtionUpFunction();
    }

    private IEnumerator TimingSequence()
    {
        yield return null;
        while (true)
        {
            if (timingBar != null) timingBar.transform.LocalScale = new Vector3(timingBarScale, timingBarScale, 1);
            if (ChargeSteps.StepBar(ref tempTiming, ref timingAdd, addForTiming, maxTiming) && isDebug)
            {
                if (_graph != null) _graph.timing = tempTiming;
                GetMouseButtionUpFunction();
                yield break;
            }
            if (_graph != null) _graph.timing = tempTiming;
            yield return null;
        }
    }

    public void GetMouseButtionUpFunction()
    {
        if (!IsCharging) return;
        ChargeSteps.JoinReleaseCompanions(SaveManager.PlayerData?.subHeroesCount ?? 0);
        playerChargingParticle?.SetActive(false);
        _timingCoroutine.Stop();
        _timingCoroutine = null;
        if (timingBar != null) timingBar.transform.LocalScale = new Vector3(1, 0, 0);
        CalcDamageAndCheckTiming();
        isJumped = true;
        SubHeroesDirectionSystem.instance?.StartDirecttion();
    }

    /// <summary>The share of an own hit that gets through while a boss's skill runs (1 without a skill).</summary>
    public static double SkillFactor(string bossObjectName, bool skillOn)
    {
        if (!skillOn) return 1;
        return bossObjectName switch
        {
            "Boss2(Clone)" => 0.9,
            "Boss4(Clone)" => 0.8,
            _ => 1,
        };
    }

    public void CalcDamageAndCheckTiming()
    {
        var data = SaveManager.PlayerData ?? new MainSave();
        int v = AttackSystem.BarReading(_graph != null ? _graph.timing : tempTiming);
        double damage = BossDamage.Calc(data, SceneDamageSources.Instance, v, maxTiming, addForTiming, Runtime.Random.Range(0, 99), out criticalState, out _correct);
        myDamage = Math.Floor(damage * SkillFactor(bossObject?.name, isBossSkillOn));
        if (_correct) ChargeSteps.JoinFullChargeCompanions();
        criticalState = BossAttackSteps.ColourTrail(data, players[0], criticalState);
        if (_correct)
        {
            blackCanvas?.SetActive(true);
            StartCoroutine(BossAttackSteps.FullCharge(Time, timing100Particle, StartAttackForSelf));
        }
        else StartAttackForSelf(false);
    }

    public void StartAttackForSelf(bool isCorrectTiming)
    {
        blackCanvas?.SetActive(false);
        timingAdd = true;
        tempTiming = 0;
        rotationSpeed[0] = 28;
        Client?.BossAttack(myDamage);
        var hit = new RaidHit { damage = myDamage, own = true };
        _hits.Add(hit);
        StartAttack(true, isCorrectTiming, 0, myDamage, hit);
    }

    /// <summary>
    /// Another participant's attack that left the boss at <paramref name="leftHp"/>; an unknown name flies slot 1. The hit
    /// shown is the fall since the server's previous report, which never holds our own hits again.
    /// </summary>
    public void StartAttack(string playerName, double leftHp)
    {
        if (!isInGame) return;
        int slot = 1;
        for (int i = 0; i < 3; i++)
            if (playerNames[i] == playerName) { slot = i; break; }
        double damage = serverHp - leftHp;
        serverHp = leftHp;
        var hit = new RaidHit { damage = damage, counted = true };
        _hits.Add(hit);
        rotationSpeed[slot] = 28;
        StartAttack(false, false, slot, damage, hit);
    }

    /// <summary>The server counted <paramref name="count"/> more of our own hits, oldest first, and reported <paramref name="leftHp"/> after them.</summary>
    public void OwnAttackCounted(double leftHp, int count)
    {
        if (!isInGame) return;
        double fall = serverHp - leftHp;
        serverHp = leftHp;
        for (int i = 0; i < _hits.Count && count > 0; i++)
        {
            var hit = _hits[i];
            if (!hit.own || hit.counted) continue;
            count--;
            hit.counted = true;
            // The server's fall is the hit as it counted it; several at once share it in the order they were sent.
            hit.fall = count == 0 ? fall : Math.Min(hit.damage, fall);
            fall -= hit.fall;
            if (hit.landed) _hits.RemoveAt(i--);
        }
        // With nothing in the air no flight's end would see the server's 0.
        if (serverHp <= 0 && !AnyHitInTheAir()) EndByServerHp();
    }

    private bool AnyHitInTheAir()
    {
        for (int i = 0; i < _hits.Count; i++) if (!_hits[i].landed) return true;
        return false;
    }

    /// <summary>
    /// The boss's hit points as the server has them, with the hits it counted that are still in the air added back and
    /// our own hits already shown that it has not counted yet taken off.
    /// </summary>
    public double LocalHp()
    {
        double hp = serverHp;
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            if (hit.counted && !hit.landed) hp += hit.fall;
            else if (!hit.counted && hit.landed) hp -= hit.damage;
        }
        return hp;
    }

    public void StartAttack(bool isMine, bool isCorrectTiming, int playerIndex, double dealDamage) =>
        StartAttack(isMine, isCorrectTiming, playerIndex, dealDamage, null);

    private void StartAttack(bool isMine, bool isCorrectTiming, int playerIndex, double dealDamage, RaidHit hit)
    {
        if (!isInGame) return;
        StartCoroutine(Flight(isMine, isCorrectTiming, playerIndex, dealDamage, hit));
    }

    private void Land(RaidHit hit)
    {
        if (hit == null) return;
        hit.landed = true;
        if (hit.counted) _hits.Remove(hit);
    }

    private IEnumerator Flight(bool isMine, bool correct, int s, double damage, RaidHit hit)
    {
        var slot = players[s];
        var boss = Boss;
        if (slot == null) { Land(hit); yield break; }
        Vector3 target = boss != null ? boss.transform.Position : slot.transform.Position + new Vector3(0, 4, 0);
        target.Z = slot.transform.Position.Z;
        slot.transform.MoveTo(target, 0.5f, correct ? Ease.InBack : Ease.InQuart);
        yield return BossWaits.Seconds(0.2f);

        Land(hit);
        if (hit != null) boss?.GetDamage(damage, LocalHp());
        else boss?.GetDamage(damage);
        yield return BossWaits.Seconds(0.2f);

        if (isMine) Time.timeScale = 0.5f;
        EffectSoundManager.instance?.PlaySoundAttackBoss();
        yield return BossWaits.Seconds(0.1f);

        BossAttackSteps.ShowDamage(target, damage, criticalState);
        slot.transform.MoveTo(playerOriginPos[s], 0.5f, Ease.OutQuart);
        yield return BossWaits.Seconds(0.1f);

        if (isMine) Time.timeScale = 1f;
        yield return BossWaits.Seconds(0.2f);

        rotationSpeed[s] = 0;
        slot.transform.RotateTo(0, 0.2f);
        yield return BossWaits.Seconds(0.2f);

        if (isMine) isJumped = false;
        // Only the server's hit points end the raid: a sum of our own shows can be wrong, the server's 0 is not.
        if (serverHp <= 0 && isInGame) EndByServerHp();
    }

    // The server reported 0 hit points before its "youWin" came: the client declares the win itself.
    private void EndByServerHp()
    {
        var client = Client;
        if (client != null) KestrinClient.PostToMainThread(client.CallWinAnimation);
        else CallWin();
        canGetMouseInput = false;
        isInGame = false;
        client?.modeClient?.Disconnect();
    }

    private void CallWin()
    {
        CallBossDead();
        StopTiming();
    }

    /// <summary>The raid is won: the win theme and the boss's dead sequence.</summary>
    public void CallBossDead()
    {
        var boss = Boss;
        if (boss == null) return;
        boss.Dead();
        boss.CallDeadAnimation();
    }

    /// <summary>The raid is lost: the losing theme and the boss's finishing blow.</summary>
    public void CallBossAttack()
    {
        EffectSoundManager.instance?.ChangeBGM(BGMIndexes.bossLose);
        Boss?.CallAttackAnimation();
    }

    /// <summary>The server has said nothing for too long after the raid's time: the raid ends lost, with a message, so the player can leave.</summary>
    public void EndByServerLoss()
    {
        if (!isInGame) return;
        serverLost = true;
        canGetMouseInput = false;
        isInGame = false;
        Client?.modeClient?.Disconnect();
        Runtime.Log.Log("Raid: no end from the boss server " + GraceSeconds + " s after the raid's time; the raid counts as lost.");
        CallBossAttack();
        StopTiming();
    }

    // ---------- the boss's skill ----------

    public void OnBossSkill()
    {
        if (!isInGame) return;
        isBossSkillOn = true;
        string objectName = bossObject?.name ?? "";
        int cut = objectName.IndexOf("(Clone)", StringComparison.Ordinal);
        string digit = cut > 0 ? objectName.Substring(cut - 1, 1) : "";
        if (bossSkillText != null)
        {
            bossSkillText.gameObject.SetActive(true);
            bossSkillText.GetComponent<Localize>()?.SetTerm("BossSkill" + digit);
        }
        Boss?.OnSkill();
        _skillTimer?.Stop();
        _skillTimer = StartCoroutine(SkillEnds());
    }

    private IEnumerator SkillEnds()
    {
        yield return SkillDuration;
        _skillTimer = null;
        isBossSkillOn = false;
        bossSkillText?.gameObject.SetActive(false);
        Boss?.OffSkill();
    }

    // ---------- the end ----------

    public void StopTiming()
    {
        _timingCoroutine?.Stop();
        _timingCoroutine = null;
        playerChargingParticle?.SetActive(false);
        if (timingBar != null) timingBar.transform.LocalScale = new Vector3(1, 0, 0);
    }

    /// <summary>The boss's finishing blow: every slot dies.</summary>
    public void DeadDirection()
    {
        deadDirectionCount++;
        EffectSoundManager.instance?.PlaySoundDefeat();
        for (int i = 0; i < 3; i++) BossAttackSystem.KillHero(Runtime, players[i]);
        BossAttackSteps.PlayDeathEffect(deathEffect, transform.Position);
        BossAttackSystem.FlashWhite(Runtime);
    }

    protected override void Update()
    {
        if (!isInGame) return;
        for (int i = 0; i < 3; i++)
            if (rotationSpeed[i] != 0 && players[i] != null) players[i].transform.LocalRotation += rotationSpeed[i];
        if (_raidStartedAt >= 0 && Time.unscaledTime - _raidStartedAt > RaidSeconds + GraceSeconds) EndByServerLoss();
    }
}

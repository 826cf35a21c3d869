using Kestrin.Engine.Objects;
using Kestrin.Game.Boss;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Raid;

/// <summary>
/// Base of the raid bosses: the hit points the server gives, every participant's hit, the skill effect and the end
/// popup with the raid rewards. The sequences are those of the single-player twins.
/// </summary>
public class OnlineBossParent : Component, IBossHost
{
    public double maxHp;
    public double hp;

    /// <summary>Attacks shown on the display; the raid never lowers them.</summary>
    public int canAttackCountMax;
    public int canAttackCount;

    /// <summary>The win's jewel powder, jewels and the lowest rank of those jewels.</summary>
    public int rewardJewelPowderCount, rewardJewelCount, minJewelRank;

    /// <summary>The effect shown while the boss uses its skill (may be absent).</summary>
    public GameObject SkillParticle;

    public GameObject bossUi;

    /// <summary>How often the raid was ended (once; a test reads it).</summary>
    public int endGameCount;

    protected BossSceneUI ui;

    public Component Owner => this;

    protected override void Start()
    {
        EffectSoundManager.instance?.ChangeBGM(BGMIndexes.boss);
        bossUi = Runtime.Scenes.Find(BossSceneUI.CanvasName);
        ui = bossUi?.GetComponent<BossSceneUI>();
        CallIdleAnimation();
    }

    /// <summary>The raid begins: the hit points from the server, the name and the attacks on the display.</summary>
    public void InitGame()
    {
        ui ??= Runtime.Scenes.Find(BossSceneUI.CanvasName)?.GetComponent<BossSceneUI>();
        hp = maxHp;
        ui?.SetHp(maxHp);
        ui?.SetName(BossParents.BossName(name));
        canAttackCount = canAttackCountMax;
        ui?.SetCount(canAttackCount);
    }

    public double GetHp() => hp;

    /// <summary>Any participant's hit: the display drops, and the boss reacts even when the hit points fall to 0 or below.</summary>
    public void GetDamage(double damage)
    {
        ui?.Damage(damage);
        ui?.SetCount(canAttackCount);
        StopIdleAnimation();
        StopAttackedAnimation();
        hp -= damage;
        CallAttackedAnimation();
    }

    /// <summary>A hit shown as <paramref name="damage"/> after which the boss has <paramref name="hpLeft"/>, as the server counts them.</summary>
    public void GetDamage(double damage, double hpLeft)
    {
        GetDamage(damage);
        hp = hpLeft;
        if (ui == null) return;
        ui.hp = Math.Max(0, hpLeft);
        ui.SetBar(BossSceneUI.BarRatio(ui.hp, ui.maxHp));
    }

    public virtual void Dead() => EffectSoundManager.instance?.ChangeBGM(BGMIndexes.bossWin);
    public virtual void OnSkill() => SkillParticle?.SetActive(true);
    public virtual void OffSkill() => SkillParticle?.SetActive(false);

    /// <summary>The boss's own sequences, which the animation calls play; none on a plain holder.</summary>
    protected virtual BossMoves Sequences => null;

    public virtual void StopIdleAnimation() => Sequences?.StopIdle();
    public virtual void StopAttackedAnimation() => Sequences?.StopAttacked();
    public virtual void CallIdleAnimation() => Sequences?.CallIdle();
    public virtual void CallAttackedAnimation() => Sequences?.CallAttacked();
    public virtual void CallDeadAnimation() => Sequences?.CallDead();
    public virtual void CallAttackAnimation() => Sequences?.CallAttack();

    public void HeroDies() => OnlineBossAttackSystem.instance?.DeadDirection();

    /// <summary>The last step of the dead or attack sequence: the result popup with the raid's rewards.</summary>
    public void EndGame(bool isSuccess)
    {
        endGameCount++;
        PopupManager.instance?.Popup((int)bossSceneIndex.resultPopup, new[]
        {
            name, rewardJewelPowderCount.ToString(), isSuccess ? "true" : "false", rewardJewelCount.ToString(), isSuccess ? minJewelRank.ToString() : "0",
        }, true);
    }
}

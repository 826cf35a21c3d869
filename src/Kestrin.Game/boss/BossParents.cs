using Kestrin.Engine.Objects;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Boss;

/// <summary>
/// Base of every single-player boss: its hit points and attacks for the chosen difficulty, the decision of every hit
/// (reaction, death or the finishing blow after the last attack) and the end of the fight.
/// </summary>
public class BossParents : Component, IBossHost
{
    /// <summary>Hit points per difficulty (easy, normal, hard).</summary>
    public ulong[] maxHp = new ulong[3];
    public double hp;

    /// <summary>Attacks allowed per difficulty.</summary>
    public int[] canAttackCountMax = new int[3];
    public int canAttackCount;

    /// <summary>Crystals a win pays, per difficulty.</summary>
    public int[] rewardCristal = new int[3];

    /// <summary>Jewels a win gives, per difficulty.</summary>
    public ulong[] rewardMoneyMultiplier = new ulong[3];

    /// <summary>"BossCanvas", with the hit point display.</summary>
    public GameObject bossUi;

    /// <summary>How often the fight was ended (once per fight; a test reads it).</summary>
    public int endGameCount;

    protected BossSceneUI ui;

    public Component Owner => this;

    /// <summary>The start hook: music, idle, and the hit points and attacks of the chosen difficulty.</summary>
    protected override void Start()
    {
        EffectSoundManager.instance?.ChangeBGM(BGMIndexes.boss);
        CallIdleAnimation();
        int level = BossLevelSelecter.level;
        hp = At(maxHp, level);
        bossUi = Runtime.Scenes.Find(BossSceneUI.CanvasName);
        ui = bossUi?.GetComponent<BossSceneUI>();
        if (ui != null)
        {
            ui.SetHp(hp);
            ui.SetName(BossName(name));
        }
        canAttackCount = At(canAttackCountMax, level);
        ui?.SetCount(canAttackCount);
    }

    /// <summary>An object's name up to its first "(": "Boss2(Clone)" is "Boss2".</summary>
    public static string BossName(string objectName)
    {
        if (objectName == null) return "";
        int cut = objectName.IndexOf('(');
        return cut < 0 ? objectName : objectName[..cut];
    }

    protected static T At<T>(T[] values, int level) => values != null && values.Length > 0 ? values[Math.Clamp(level, 0, values.Length - 1)] : default;

    public virtual void Dead() => EffectSoundManager.instance?.ChangeBGM(BGMIndexes.bossWin);

    /// <summary>The boss's own sequences, which the animation calls play; none on a plain holder.</summary>
    protected virtual BossMoves Sequences => null;

    public virtual void StopIdleAnimation() => Sequences?.StopIdle();
    public virtual void StopAttackedAnimation() => Sequences?.StopAttacked();
    public virtual void CallIdleAnimation() => Sequences?.CallIdle();
    public virtual void CallAttackedAnimation() => Sequences?.CallAttacked();
    public virtual void CallDeadAnimation() => Sequences?.CallDead();
    public virtual void CallAttackAnimation() => Sequences?.CallAttack();

    /// <summary>One hit of the hero; true when it killed the boss. A hit equal to the hit points left does not kill.</summary>
    public bool GetDamage(double damage)
    {
        ui?.Damage(damage);
        canAttackCount -= 1;
        ui?.SetCount(canAttackCount);
        StopIdleAnimation();
        StopAttackedAnimation();
        if (canAttackCount <= 0)
        {
            BossAttackSystem.canGetMouseInput = false;
            if (damage > hp)
            {
                hp = 0;
                EffectSoundManager.instance?.ChangeBGM(BGMIndexes.bossWin);
                CallDeadAnimation();
                return true;
            }
            hp -= damage;
            EffectSoundManager.instance?.ChangeBGM(BGMIndexes.bossLose);
            CallAttackAnimation();
            return false;
        }
        if (damage > hp)
        {
            BossAttackSystem.canGetMouseInput = false;
            hp = 0;
            // The win theme, as for a win on the last attack.
            Dead();
            CallDeadAnimation();
            return true;
        }
        hp -= damage;
        CallAttackedAnimation();
        return false;
    }

    public void HeroDies() => BossAttackSystem.instance?.DeadDirection();

    /// <summary>The end of the fight: counts a win and opens the result popup with the rewards of the difficulty.</summary>
    public void EndGame(bool isSuccess)
    {
        endGameCount++;
        var save = SaveManager.PlayerData;
        if (isSuccess && save != null) save.bossWins += 1;
        int level = BossLevelSelecter.level;
        PopupManager.instance?.Popup((int)bossSceneIndex.resultPopup, new[]
        {
            name, At(rewardCristal, level).ToString(), isSuccess ? "true" : "false", At(rewardMoneyMultiplier, level).ToString(),
        }, true);
    }
}

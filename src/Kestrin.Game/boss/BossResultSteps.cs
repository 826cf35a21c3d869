using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Boss;

/// <summary>The result steps the boss fight and the raid share: the boss shown, the 3 % jackpot, the outcome lines and the way out.</summary>
public static class BossResultSteps
{
    /// <summary>Shows the boss of the result (its object name is the first argument) and hides the jackpot line.</summary>
    public static void ShowBoss(GameRuntime runtime, string[] args, Text bossName, Image bossImage, Text jackpotText)
    {
        string name = BossParents.BossName(args.Length > 0 ? args[0] : "");
        bossName?.GetComponent<Localize>()?.SetTerm(name);
        if (bossImage != null) bossImage.sprite = runtime.Resources.Load<Sprite>("Boss/Panel/" + name);
        jackpotText?.transform.KillTweens();
        if (jackpotText != null) jackpotText.transform.LocalScale = Vector3.Zero;
    }

    /// <summary>The 3 % jackpot: the line pops in and the reward is four times as much. True on a jackpot.</summary>
    public static bool RollJackpot(GameRuntime runtime, Text jackpotText, ref int reward)
    {
        if (runtime.Random.Range(0f, 100f) >= 3) return false;
        if (jackpotText != null)
        {
            jackpotText.transform.LocalScale = new Vector3(5, 5, 1);
            jackpotText.transform.ScaleTo(Vector3.One, 1f, Ease.InQuart);
        }
        reward *= 4;
        return true;
    }

    /// <summary>"Clear" or "Fail", the reward and the jewel count.</summary>
    public static void ShowOutcome(bool clear, int reward, int jewelCount, Text clearText, Text rewardText, Text rewardMoneyText)
    {
        clearText?.GetComponent<Localize>()?.SetTerm(clear ? "Clear" : "Fail");
        if (rewardText != null) rewardText.text = reward.ToString();
        if (rewardMoneyText != null) rewardMoneyText.text = ToStringWithUnit.GetValueWithUnit(jewelCount);
    }

    /// <summary>Reloads a fight scene with the tweens of the old one stopped.</summary>
    public static void Reload(GameRuntime runtime, string scene)
    {
        runtime.Tweens.KillAll();
        runtime.Scenes.LoadScene(scene);
    }

    /// <summary>Back to the tower, with its music.</summary>
    public static void BackToTower(GameRuntime runtime)
    {
        EffectSoundManager.instance?.ChangeBGM(BGMIndexes.main);
        Reload(runtime, "MainScene");
    }
}

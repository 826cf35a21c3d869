using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Boss;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Raid;

/// <summary>The raid's result: a win pays jewel powder (four times on a 3 % jackpot) and jewels of one drawn rank; a loss pays nothing.</summary>
public class OnlineBossResult : PopupObjectParent
{
    /// <summary>Cumulative percent thresholds of jewel ranks 0 to 4, by the lowest rank a win promises.</summary>
    public static readonly int[] RankTable3 = { -1, -1, -1, 85, 100 };
    public static readonly int[] RankTable2 = { -1, -1, 75, 90, 100 };
    public static readonly int[] RankTable1 = { -1, 50, 80, 94, 100 };

    public Text bossName;
    public Image bossImage;
    public Text clearText, rewardText, rewardMoneyText, jackpotText;

    /// <summary>Says that the server stopped answering, when that ended the raid.</summary>
    public GameObject serverLostText;

    public int rewardJewelPowder, jewelCount, minJewelRank;

    /// <summary>The rank the last win's jewels were drawn at, and whether it hit the jackpot.</summary>
    public int drawnRank = -1;
    public bool isJackpot;

    public override void PopupStart()
    {
        base.PopupStart();
        var args = myArgs ?? Array.Empty<string>();
        BossResultSteps.ShowBoss(Runtime, args, bossName, bossImage, jackpotText);
        serverLostText?.SetActive(OnlineBossAttackSystem.instance?.serverLost == true);
        isJackpot = false;
        drawnRank = -1;

        bool clear = args.Length > 4 && args[2] == "true";
        if (clear)
        {
            int.TryParse(args[1], out rewardJewelPowder);
            int.TryParse(args[3], out jewelCount);
            int.TryParse(args[4], out minJewelRank);
            var table = minJewelRank switch { 3 => RankTable3, 2 => RankTable2, 1 => RankTable1, _ => null };
            drawnRank = table != null ? GetJewelRankUsingPercent(table, minJewelRank) : minJewelRank;
            var jewels = JewelManager.instance;
            for (int i = 0; i < jewelCount && jewels != null; i++) jewels.AddJewels(jewels.CreateJewel(drawnRank));
            isJackpot = BossResultSteps.RollJackpot(Runtime, jackpotText, ref rewardJewelPowder);
        }
        else
        {
            rewardJewelPowder = 0;
            jewelCount = 0;
        }
        BossResultSteps.ShowOutcome(clear, rewardJewelPowder, jewelCount, clearText, rewardText, rewardMoneyText);
        var save = SaveManager.PlayerData;
        if (save != null)
        {
            save.jewelPowder += (ulong)rewardJewelPowder;
            SaveManager.SaveData();
        }
    }

    /// <summary>The first rank whose threshold reaches a draw from 0 to 99; <paramref name="minRank"/> when none does.</summary>
    public int GetJewelRankUsingPercent(int[] percents, int minRank) => RankFor(percents, minRank, Runtime.Random.Range(0, 100));

    public static int RankFor(int[] percents, int minRank, int draw)
    {
        for (int i = 0; i < percents.Length; i++)
            if (percents[i] >= draw) return i;
        return minRank;
    }

    /// <summary>Another raid: the scene reloads at the selection.</summary>
    public void CallReButton() => BossResultSteps.Reload(Runtime, "OnlineBossScene");

    /// <summary>Back to the tower.</summary>
    public void CallOkButton() => BossResultSteps.BackToTower(Runtime);
}

using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Boss;

/// <summary>The fight's result: "Clear" pays crystals (four times on a 3 % jackpot) and jewels, "Fail" pays nothing.</summary>
public class BossSceneResultPopupScript : PopupObjectParent
{
    public Text bossName;
    public Image bossImage;
    public Text clearText, rewardText, rewardMoneyText, jackpotText;

    public int rewardCristal;
    public int jewelCount;

    /// <summary>True when the last result hit the jackpot.</summary>
    public bool isJackpot;

    public override void PopupStart()
    {
        base.PopupStart();
        var args = myArgs ?? Array.Empty<string>();
        BossResultSteps.ShowBoss(Runtime, args, bossName, bossImage, jackpotText);
        isJackpot = false;

        bool clear = args.Length > 3 && args[2] == "true";
        if (clear)
        {
            int.TryParse(args[1], out rewardCristal);
            int.TryParse(args[3], out jewelCount);
            var jewels = JewelManager.instance;
            for (int i = 0; i < jewelCount && jewels != null; i++) jewels.AddJewels(jewels.CreateJewel(-1));
            isJackpot = BossResultSteps.RollJackpot(Runtime, jackpotText, ref rewardCristal);
        }
        else
        {
            rewardCristal = 0;
            jewelCount = 0;
        }
        BossResultSteps.ShowOutcome(clear, rewardCristal, jewelCount, clearText, rewardText, rewardMoneyText);
        var save = SaveManager.PlayerData;
        if (save != null)
        {
            save.cristal += rewardCristal;
            SaveManager.SaveData();
        }
    }

    /// <summary>Another fight: the scene reloads and the next choice spends a ticket.</summary>
    public void CallReButton() => BossResultSteps.Reload(Runtime, "BossScene");

    /// <summary>Back to the tower.</summary>
    public void CallOkButton() => BossResultSteps.BackToTower(Runtime);
}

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
        string name = BossParents.BossName(args.Length > 0 ? args[0] : "");
        bossName?.GetComponent<Localize>()?.SetTerm(name);
        if (bossImage != null) bossImage.sprite = Runtime.Resources.Load<Sprite>("Boss/Panel/" + name);
        jackpotText?.transform.KillTweens();
        if (jackpotText != null) jackpotText.transform.LocalScale = Vector3.Zero;
        isJackpot = false;

        if (args.Length > 3 && args[2] == "true")
        {
            int.TryParse(args[1], out rewardCristal);
            int.TryParse(args[3], out jewelCount);
            var jewels = JewelManager.instance;
            for (int i = 0; i < jewelCount && jewels != null; i++) jewels.AddJewels(jewels.CreateJewel(-1));
            if (Runtime.Random.Range(0f, 100f) < 3)
            {
                isJackpot = true;
                if (jackpotText != null)
                {
                    jackpotText.transform.LocalScale = new Vector3(5, 5, 1);
                    jackpotText.transform.ScaleTo(Vector3.One, 1f, Ease.InQuart);
                }
                rewardCristal *= 4;
            }
            clearText?.GetComponent<Localize>()?.SetTerm("Clear");
        }
        else
        {
            rewardCristal = 0;
            jewelCount = 0;
            clearText?.GetComponent<Localize>()?.SetTerm("Fail");
        }
        if (rewardText != null) rewardText.text = rewardCristal.ToString();
        if (rewardMoneyText != null) rewardMoneyText.text = ToStringWithUnit.GetValueWithUnit(jewelCount);
        var save = SaveManager.PlayerData;
        if (save != null)
        {
            save.cristal += rewardCristal;
            SaveManager.SaveData();
        }
    }

    /// <summary>Another fight: the scene reloads and the next choice spends a ticket.</summary>
    public void CallReButton()
    {
        Runtime.Tweens.KillAll();
        Runtime.Scenes.LoadScene("BossScene");
    }

    /// <summary>Back to the tower.</summary>
    public void CallOkButton()
    {
        EffectSoundManager.instance?.ChangeBGM(BGMIndexes.main);
        Runtime.Tweens.KillAll();
        Runtime.Scenes.LoadScene("MainScene");
    }
}

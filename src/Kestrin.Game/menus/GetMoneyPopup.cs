using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Ads;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The end-of-run popup: turns the run's score into gold (raised by pets, an ability and the "money" jewels), which
/// the player takes (OK) or multiplies by watching a video; either way the next run starts.
/// </summary>
public class GetMoneyPopup : PopupObjectParent
{
    public const string OkButtonName = "GetMoneyOKButton";
    public static readonly string[] MarkerNames = { "RemoveRewardPet", "Gold100%", "Gold300%", "RewardBooster" };

    /// <summary>The base amount of gold of this run.</summary>
    public double earnCoin;

    public Text earningCoinText;
    public Text rewardText;

    /// <summary>The run's score and the best score, under the rewards; unset shows neither.</summary>
    public Text runScoreText, bestScoreText;

    private double _score;

    private static MainSave Save => SaveManager.PlayerData;

    public override void PopupStart()
    {
        base.PopupStart();
        var save = Save;
        if (save == null) return;
        double s = save.realScore;
        _score = s;
        earnCoin = s;

        var ok = Runtime.Scenes.Find(OkButtonName)?.GetComponent<Button>();
        bool videoOnly = Owns(save, 0);
        if (ok != null) ok.interactable = !videoOnly;
        if (videoOnly) PopMarker(0);
        if (Owns(save, 1)) { PopMarker(1); earnCoin += s; }
        if (Owns(save, 2)) { PopMarker(2); earnCoin += 3 * s; }
        earnCoin += s * save.GetAbilityValue(16) / 100;
        earnCoin += s * JewelManager.effectInstance.GetEffect("money") / 100;
        earnCoin = Math.Floor(earnCoin);
        if (earnCoin < 0 || double.IsNaN(earnCoin)) earnCoin = 0;
        if (earningCoinText != null) earningCoinText.text = ToStringWithUnit.GetValueWithUnit(earnCoin);

        int factor = 5;
        if (Owns(save, 6)) { PopMarker(3); factor = 10; }
        if (rewardText != null) rewardText.text = ToStringWithUnit.GetValueWithUnit(earnCoin * factor);
        if (runScoreText != null) runScoreText.text = ToStringWithUnit.GetValueWithUnit(s);
        if (bestScoreText != null) bestScoreText.text = ToStringWithUnit.GetValueWithUnit(Math.Max(save.realHighscore, s));
    }

    /// <summary>The OK button: takes the base amount and starts the next run.</summary>
    public void OKButton()
    {
        var save = Save;
        PopupManager.instance.HidePopup(objectIndex.getMoneyPopup, true);
        if (save != null)
        {
            double s = save.realScore;
            save.realMoney = save.realMoney + earnCoin;
            save.realEgoExp = save.realEgoExp + s;
            save.killedMonster = save.killedMonster + s;
            save.realScore = 0d;
        }
        EffectSoundManager.instance?.PlaySoundEarnMoney();
        EndGame();
    }

    /// <summary>The video button: a watched video pays six times the base (eleven with pet 6); a cancelled one nothing.</summary>
    public void RewardButton()
    {
        Runtime.Tweens.KillAll();
        var ads = RewardedAdManager.instance;
        if (ads != null && IsAlive(ads)) ads.ShowRewardVideo(GetReward, EndGame);
        else FakeAdsPopup.Offer(GetReward, EndGame);
    }

    /// <summary>The video was watched: pays the reward and starts the next run.</summary>
    public void GetReward()
    {
        if (!IsAlive(this)) return;
        var save = Save;
        if (save != null)
        {
            save.realMoney = save.realMoney + earnCoin;
            if (Owns(save, 6)) earnCoin = 2 * earnCoin;
            save.realMoney = save.realMoney + 5 * earnCoin;
            save.realEgoExp = save.realEgoExp + _score;
            save.killedMonster = save.killedMonster + _score;
        }
        EffectSoundManager.instance?.PlaySoundEarnMoney();
        EndGame();
    }

    /// <summary>Closes the popup, saves and reloads the scene for the next run.</summary>
    public void EndGame()
    {
        // A late ad event after the scene was reloaded must not end the next run.
        if (!IsAlive(this) || IsDestroying) return;
        for (int i = 0; i < 3; i++)
        {
            var marker = Runtime.Scenes.Find(MarkerNames[i]);
            if (marker != null) marker.transform.LocalScale = Vector3.Zero;
        }
        PopupManager.instance?.HidePopup(objectIndex.getMoneyPopup, true);
        if (Save != null) Save.realScore = 0d;
        Runtime.Tweens.KillAll();
        SaveManager.SaveData();
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.name);
    }

    private void PopMarker(int index)
    {
        var marker = Runtime.Scenes.Find(MarkerNames[index]);
        marker?.transform.ScaleTo(Vector3.One, 1f, Ease.OutBack);
    }

    private static bool Owns(MainSave save, int pet) => WeaponUpgradeButton.OwnsPet(save, pet);
}

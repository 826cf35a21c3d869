using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Boss;

/// <summary>The boss selection popup: the tickets held and the way back to the tower.</summary>
public class BossSceneSelectPopup : PopupObjectParent
{
    public Text entranceCountText;

    public override void PopupStart()
    {
        base.PopupStart();
        var save = SaveManager.PlayerData;
        if (entranceCountText != null && save != null)
            entranceCountText.text = save.bossEntranceSecond + " / " + save.bossEntranceMax;
    }

    /// <summary>Back to the main scene; no ticket is spent.</summary>
    public void GoBack()
    {
        EffectSoundManager.instance?.ChangeBGM(BGMIndexes.main);
        Runtime.Tweens.KillAll();
        Runtime.Scenes.LoadScene("MainScene");
    }
}

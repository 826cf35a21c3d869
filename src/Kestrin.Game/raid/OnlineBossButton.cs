using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Raid;

/// <summary>The main scene's way into the online raid: locked until sword level 500, and for logged-in players only.</summary>
public class OnlineBossButton : Component
{
    /// <summary>Sword level from which the raid opens.</summary>
    public const int UnlockLevel = 500;

    public static OnlineBossButton instance;

    public Text nameText;

    /// <summary>The lock picture, hidden once the raid opens.</summary>
    public GameObject targetImage;

    public bool isOpen;

    protected override void Awake()
    {
        instance = this;
        nameText?.GetComponent<Localize>()?.SetTerm("500levelLock");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (isOpen) return;
        var save = SaveManager.PlayerData;
        if (save == null || save.swordLevel < UnlockLevel) return;
        targetImage?.SetActive(false);
        nameText?.GetComponent<Localize>()?.SetTerm("cobossbuttonname");
        isOpen = true;
    }

    public void ButtonClicked()
    {
        var save = SaveManager.PlayerData;
        if (save == null || save.swordLevel < UnlockLevel) return;
        if (!string.IsNullOrEmpty(save.onlineId))
        {
            Runtime.Tweens.KillAll();
            Runtime.Scenes.LoadScene("OnlineBossScene");
        }
        else PopupManager.instance?.Popup(objectIndex.messagePopup, new[] { "loginRequired" }, true);
    }
}

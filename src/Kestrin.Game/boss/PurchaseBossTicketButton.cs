using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Boss;

/// <summary>Buys boss tickets with crystals, a limited number a day; its label shows the purchases left as "n/30".</summary>
public class PurchaseBossTicketButton : Component
{
    public static PurchaseBossTicketButton instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Crystals per purchase.</summary>
    public int price = 20;

    /// <summary>Tickets per purchase.</summary>
    public int count = 1;

    public Text bossEntranceCount;

    private int _shown = int.MinValue;

    public void Purchase()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        if (save.bossEntrancePurchaseCount < count)
        {
            PopupManager.instance?.Popup(objectIndex.messagePopup, new[] { "cannotBuyBossTicket" }, true);
            return;
        }
        if (save.cristal < price) { CrystalPriceButton.SayNotEnough(); return; }
        save.cristal -= price;
        save.bossEntranceSecond += count;
        save.bossEntrancePurchaseCount -= count;
        SaveManager.SaveData();
        PopupManager.instance?.Popup(objectIndex.messagePopup, new[] { "purchased" }, true);
    }

    // The label is rebuilt only when the count changes, so the frame allocates nothing.
    protected override void Update()
    {
        var save = SaveManager.PlayerData;
        if (save == null || bossEntranceCount == null) return;
        int left = save.bossEntrancePurchaseCount;
        if (left == _shown) return;
        _shown = left;
        bossEntranceCount.text = left + "/30";
    }
}

using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>The sword inventory: item 0 follows the current sword, item n shows sword n − 1, unlocked by the sword level.</summary>
public class InventoryManager : CosmeticListPopup
{
    protected override objectIndex Index => objectIndex.inventoryPopup;

    protected override int ItemCount => SaveManager.PlayerData?.axeCount ?? 502;

    public override void PopupStart()
    {
        base.PopupStart();
        ScrollTop();
    }
}

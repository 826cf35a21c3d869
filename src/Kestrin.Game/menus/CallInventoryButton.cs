using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>The button that opens the sword inventory.</summary>
public class CallInventoryButton : Component
{
    public void ButtonClicked() => PopupManager.instance?.Popup(objectIndex.inventoryPopup, null, true);
}

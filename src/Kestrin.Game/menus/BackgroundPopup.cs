using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>The background screen: one item per field theme, unlocked by the sword level.</summary>
public class BackgroundPopup : CosmeticListPopup
{
    protected override objectIndex Index => objectIndex.backgroundPopup;

    protected override int ItemCount => SaveManager.PlayerData?.backgroundCount ?? 12;
}

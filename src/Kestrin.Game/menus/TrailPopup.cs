using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>The dash trail screen: item 0 colours the trail by the dash's criticals, items 1 … 12 fix a colour.</summary>
public class TrailPopup : CosmeticListPopup
{
    protected override objectIndex Index => objectIndex.trailPopup;

    // Item 0 plus one per trail colour.
    protected override int ItemCount => (SaveManager.PlayerData?.trailCount ?? 12) + 1;
}

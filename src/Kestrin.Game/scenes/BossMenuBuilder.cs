using Kestrin.Engine.Objects;
using Kestrin.Game.Boss;
using Kestrin.Game.Raid;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Gives the main menu's boss buttons their behaviour: the way into the boss fights, the ticket purchase with its
/// "n/30" label, and the raid button with its lock and its "500levelLock" caption.
/// </summary>
internal static class BossMenuBuilder
{
    public static void Build(MenuWidgets ui, Transform downUi)
    {
        var fight = FindDeep(downUi, "MenuBossFightButton");
        fight?.gameObject.AddComponent<GoBossSceneButton>();

        var ticket = FindDeep(downUi, "MenuBossTicketButton");
        if (ticket != null)
        {
            var purchase = ticket.gameObject.AddComponent<PurchaseBossTicketButton>();
            purchase.price = Kestrin.Content.BossBalance.TicketPrice;
            purchase.count = Kestrin.Content.BossBalance.TicketCount;
            var badge = ui.Image("BossTicketBadge", ticket, 48, 58, 110, 48, "UI/Indicator");
            purchase.bossEntranceCount = ui.Readout("BossEntranceCount", badge.transform, 0, 0, 104, 44, "30/30", 28);
            ticket.gameObject.AddComponent<Kestrin.Game.Menus.CrystalPriceButton>().price = purchase.price;
        }

        var raid = FindDeep(downUi, "MenuRaidButton");
        if (raid != null)
        {
            // The lock and the caption are set before the button wakes, so it starts locked.
            var holder = raid.gameObject;
            holder.SetActive(false);
            var button = holder.AddComponent<OnlineBossButton>();
            button.targetImage = ui.Image("RaidLock", raid, 44, 44, 70, 70, "UI/Icon/Lock").gameObject;
            button.nameText = FindDeep(raid.Parent, "MenuRaidButtonCaption")?.gameObject.GetComponent<Kestrin.Engine.UI.Text>();
            holder.SetActive(true);
        }
    }

    private static Transform FindDeep(Transform root, string name)
    {
        if (root == null) return null;
        if (root.gameObject.name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindDeep(root.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}

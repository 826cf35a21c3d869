using Kestrin.Engine.Objects;
using Kestrin.Game.Boss;
using Kestrin.Game.Raid;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Gives the main menu's boss buttons their behaviour: the way into the boss fights with the tickets held, the ticket
/// purchase with its "n/30" label of purchases left today, and the raid button with its lock and its "500levelLock" caption.
/// </summary>
internal static class BossMenuBuilder
{
    public static void Build(MenuWidgets ui, Transform downUi)
    {
        var fight = FindDeep(downUi, "MenuBossFightButton");
        if (fight != null)
        {
            fight.gameObject.AddComponent<GoBossSceneButton>();
            // The tickets held, at the button's top left (the top right is the badge's).
            var held = ui.Image("BossTicketsHeld", fight, -44, 58, 104, 48, "UI/Indicator");
            ui.Image("BossTicketsHeldIcon", held.transform, -30, 0, 40, 40, "UI/Icon/Ticket");
            fight.gameObject.AddComponent<BossTicketCount>().countText = ui.Readout("BossTicketsHeldCount", held.transform, 18, 0, 56, 44, "0", 28);
        }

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

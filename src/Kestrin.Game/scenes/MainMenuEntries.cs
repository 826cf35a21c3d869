using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Every screen the main menu reaches, one row each: tab, caption term, icon, and the popup it opens (or an action).
/// The bottom bar shows a tab only when it has a row, in <see cref="MenuCategory"/> order; a tab with one row opens
/// that screen straight away, a tab with several opens a small group of buttons, in row order.
/// </summary>
public static class MainMenuEntries
{
    public static readonly MenuEntry[] All =
    {
        new(MenuCategory.Power, "MenuJewels", "UI/Icon/Jewel", objectIndex.jewelPopup),
        new(MenuCategory.Power, "MenuAbilities", "UI/Icon/Ability", objectIndex.abilityPopup),
        new(MenuCategory.Power, "MenuElements", "UI/Icon/Element", objectIndex.elementPopup),
        new(MenuCategory.Power, "MenuSubHeroes", "UI/Icon/Hero", objectIndex.subheroPopup),
        new(MenuCategory.Style, "MenuInventory", "UI/Icon/Sword", objectIndex.inventoryPopup),
        new(MenuCategory.Style, "MenuTrails", "UI/Icon/Trail", objectIndex.trailPopup),
        new(MenuCategory.Style, "MenuBackgrounds", "UI/Icon/Background", objectIndex.backgroundPopup),
        new(MenuCategory.Style, "MenuStory", "UI/Icon/Story", objectIndex.storyPopup),
        new(MenuCategory.Style, "MenuAchievements", "UI/Icon/Trophy", objectIndex.achievementPopup),
        new(MenuCategory.Online, "MenuSettings", "UI/Icon/Settings", objectIndex.settingPopup),
        new(MenuCategory.Online, "MenuMail", "UI/Icon/Mail", objectIndex.mailPopup),
        new(MenuCategory.Online, "MenuRanking", "UI/Icon/Ranking", objectIndex.rankingPopup),
        new(MenuCategory.Online, "MenuDailyReward", "UI/Icon/Gift", objectIndex.dailyrewardPopup),
        new(MenuCategory.Boss, "MenuBossFight", "UI/Icon/Boss", () => Boss.GoBossSceneButton.instance?.GoBossScene()),
        new(MenuCategory.Boss, "MenuBossTicket", "UI/Icon/Ticket", () => Boss.PurchaseBossTicketButton.instance?.Purchase()),
        new(MenuCategory.Boss, "MenuRaid", "UI/Icon/Sword", () => Raid.OnlineBossButton.instance?.ButtonClicked()),
    };
}

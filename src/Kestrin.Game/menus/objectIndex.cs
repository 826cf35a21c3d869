/*
 * Numbers the main-scene popups that callers open and hide through PopupManager; changing a value
 * without moving its array entry would select a different popup.
 */
namespace Kestrin.Game.Menus;

/// <summary>Main-scene popup indexes: the position of each popup in the popup manager's array.</summary>
public enum objectIndex
{
    getMoneyPopup = 0,
    inventoryPopup = 1,
    subheroPopup = 2,
    subheroInformationPopup = 3,
    settingPopup = 4,
    rankingPopup = 5,
    mailPopup = 6,
    rankerPopup = 7,
    confirmPopup = 8,
    webviewPopup = 9,
    messagePopup = 10,
    dailyrewardPopup = 11,
    storyPopup = 12,
    storyCatoonPopup = 13,
    fakeAdsPopup = 14,
    jewelPopup = 15,
    jewelInvenPopup = 16,
    jewelEquipPopup = 17,
    trailPopup = 18,
    backgroundPopup = 19,
    chattingPopup = 20,
    chattingReportPopup = 21,
    achievementPopup = 22,
    abilityPopup = 23,
    abilityRerollPopup = 24,
    elementPopup = 25,
    /// <summary>
    /// CloudChoicePopup.InScene casts this to a slot and returns null when popupObjects has fewer
    /// than 27 entries.
    /// </summary>
    cloudChoicePopup = 26,
}

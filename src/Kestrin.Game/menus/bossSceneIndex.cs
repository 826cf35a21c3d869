namespace Kestrin.Game.Menus;

/// <summary>Boss-scene popup indexes: the position of each popup in that scene's popup manager.</summary>
public enum bossSceneIndex
{
    messagePopup = 0,
    resultPopup = 1,
    bossSelectPopup = 2,
    bossMatchingPopup = 3,
}

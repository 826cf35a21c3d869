namespace Kestrin.Game.Scenes;

/// <summary>Builds the main scene's menus: popup manager, popups in index order, upgrade button, side menu, money popup.</summary>
public static class MainMenuBuilder
{
    public static void Build(MainSceneContext context) { }
}

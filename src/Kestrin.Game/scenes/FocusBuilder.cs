using Kestrin.Engine.UI;

namespace Kestrin.Game.Scenes;

/// <summary>Builds a scene's keyboard and gamepad focus: the navigator and its gold frame on a canvas in front of everything.</summary>
internal static class FocusBuilder
{
    public static FocusNavigator Build(MenuWidgets ui)
    {
        var canvas = ui.Canvas("FocusCanvas", SortingOrders.FocusCanvas);
        var ring = ui.Image("FocusHighlight", canvas.transform, 0, 0, 120, 120, "UI/Focus");
        var navigator = canvas.AddComponent<FocusNavigator>();
        navigator.highlight = ring.rectTransform;
        ring.gameObject.SetActive(false);
        return navigator;
    }
}

/*
 * Lays out the element popup in one loop and stores it in the popup table. The loop number ties a
 * row together: it selects the picture and the terms, names the objects and becomes the button's
 * index. The two arrays filled on the way go to ElementPopup after the loop.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>Builds the element screen: one row per element with its icon, name, level and bonus, and its hold-to-buy button.</summary>
internal static class ElementScreenBuilder
{
    /// <summary>
    /// A sixth row would be centred at 400 - 5 * 225 = -725, below the popup's lower edge at -720,
    /// so raising this means new spacing too.
    /// </summary>
    public const int Elements = 5;

    public static void Build(MenuWidgets ui, Transform parent, GameObject[] popups)
    {
        const float w = 960, h = 1440;
        var popup = ui.Popup("ElementPopup", parent, w, h, "MenuElements");
        var t = popup.transform;
        var screen = popup.AddComponent<ElementPopup>();
        PowerWidgets.CloseButton(ui, "ElementCloseButton", t, w, h, screen.HidePopup);
        ui.Term("ElementHint", t, 0, 560, 800, 60, "ElementHoldHint", 34);
        var texts = new Text[Elements];
        var buttons = new ElementButton[Elements];
        for (int i = 0; i < Elements; i++)
        {
            // Rows are 205 high and 225 apart, leaving gaps of 20; the centres run from 400 down
            // to -500.
            var row = ui.Image("ElementRow" + i, t, 0, 400 - i * 225, 880, 205, "UI/Panel/Small").transform;
            ui.Image("ElementIcon" + i, row, -350, 0, 140, 140, "Power/Element/" + i);
            ui.Term("ElementName" + i, row, -60, 48, 420, 60, "ElementName" + i, 42, MenuWidgets.Gold, TextAnchor.MiddleLeft);
            texts[i] = ui.Term("ElementText" + i, row, -60, -30, 420, 90, "ElementText" + i, 32, MenuWidgets.Cream, TextAnchor.MiddleLeft);
            // No click handler is passed, because the press is left to the ElementButton added
            // below.
            var buy = ui.Button("ElementBuyButton" + i, row, 290, 0, 250, 130, "UI/Button/Green", null);
            ui.Image("ElementBuyIcon" + i, buy.transform, -78, 6, 60, 60, "UI/Icon/Gold");
            var price = ui.Label("ElementPrice" + i, buy.transform, 30, 6, 150, 70, "100", 40);
            var button = buy.gameObject.AddComponent<ElementButton>();
            button.index = i;
            button.myText = price;
            buttons[i] = button;
        }
        screen.elementTexts = texts;
        screen.elementButtons = buttons;
        popups[(int)objectIndex.elementPopup] = popup;
    }
}

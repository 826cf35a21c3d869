using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the two sub-hero draw results on the popup layer, shared by every draw (the heroes screen, mails,
/// achievement rewards): "UpgradeDirectingPanel" (child 0 the hero's picture, child 1 its name) and
/// "UpgradeDirectingPanel10" (children 0 … 10 one cell each, a picture and a name). Each is a full-screen shade that
/// a tap dismisses, shown in front of every popup.
/// </summary>
internal static class DrawResultBuilder
{
    // Opaque: the heroes grid's portraits and levels must not read between the results.
    private static readonly Kestrin.Engine.Mathematics.Color ResultShade = Palette.ShowShade.WithAlpha(1f);

    public static (SubHeroDrawPanel one, SubHeroDrawPanel eleven) Build(MenuWidgets ui, Transform popupCanvas)
    {
        var one = ui.Shade(MailContentScript.DrawPanelName, popupCanvas, ResultShade);
        var single = one.gameObject.AddComponent<SubHeroDrawPanel>();
        single.pictures = new[] { ui.Image("DrawHero", one.transform, 0, 120, 460, 460, "SubHeroes/0") };
        single.names = new[] { ui.Label("DrawHeroName", one.transform, 0, -190, 900, 90, "", 60, Palette.Gold) };
        ui.Term("DrawTitle", one.transform, 0, 520, 900, 110, "MailDrawResult", 72, Palette.Cream);
        ui.Term("DrawHint", one.transform, 0, -640, 900, 70, "TapToContinue", 40);
        Finish(single);

        var ten = ui.Shade(MailContentScript.DrawPanel10Name, popupCanvas, ResultShade);
        var eleven = ten.gameObject.AddComponent<SubHeroDrawPanel>();
        eleven.pictures = new Image[SubHeroPanel.MultiDraws];
        eleven.names = new Text[SubHeroPanel.MultiDraws];
        for (int n = 0; n < SubHeroPanel.MultiDraws; n++)
        {
            // Four, four and three in rows, each row centred.
            int row = n / 4, inRow = Math.Min(4, SubHeroPanel.MultiDraws - row * 4);
            float x = (n % 4 - (inRow - 1) / 2f) * 250, y = 380 - row * 360;
            var cell = ui.Element("DrawSlot" + n, ten.transform, x, y, 240, 330);
            eleven.pictures[n] = ui.Image("DrawSlotHero" + n, cell.transform, 0, 45, 210, 210, "SubHeroes/0");
            var name = ui.Label("DrawSlotName" + n, cell.transform, 0, -110, 240, 90, "", 30, Palette.Gold);
            eleven.names[n] = name;
        }
        ui.Term("DrawTitle10", ten.transform, 0, 700, 900, 110, "MailDrawResult10", 64, Palette.Cream);
        ui.Term("DrawHint10", ten.transform, 0, -720, 900, 70, "TapToContinue", 40);
        Finish(eleven);
        return (single, eleven);
    }

    private static void Finish(SubHeroDrawPanel panel)
    {
        panel.gameObject.AddComponent<DirectingPanelHide>();
        panel.gameObject.SetActive(false);
    }
}

using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>One sub-hero's name and level, portrait and buff, opened from the grid.</summary>
public class SubHeroInformationPopupScript : PopupObjectParent
{
    public Text levelNameText;
    public Text informationText;
    public Image heroImage;

    // Arguments: name with level, buff term, buff value, portrait path. The panel beneath keeps field input off.
    public override void PopupStart()
    {
        var args = PopupManager.instance?.arguments;
        if (args == null || args.Length < 4) return;
        if (levelNameText != null) levelNameText.text = args[0];
        PowerTexts.SetParam(informationText, "buffValue", args[2]);
        PowerTexts.SetTerm(informationText, args[1]);
        if (heroImage != null && args[3] != null) heroImage.sprite = Runtime.Resources.Load<Sprite>(args[3]);
    }

    public void Close() => PopupEscapeStack.Close(objectIndex.subheroInformationPopup);
}

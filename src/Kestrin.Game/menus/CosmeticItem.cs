using Kestrin.Engine.Mathematics;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>An item of a cosmetics list: its face (the item's own image) is its button; the chosen one is tinted.</summary>
public abstract class CosmeticItem : ListItemParentScript
{
    /// <summary>The screen that owns the list.</summary>
    public CosmeticListPopup screen;

    protected Image Face => gameObject.GetComponent<Image>();

    /// <summary>Shows this item as the chosen one: the frame moves onto it and its face is tinted.</summary>
    protected void Select()
    {
        screen?.SetOutline(transform.LocalPosition, myId - 1);
        if (Face != null) Face.color = CosmeticListPopup.SelectedFace;
    }

    protected void Unselect()
    {
        if (Face != null) Face.color = Color.White;
    }

    /// <summary>The tap on the item.</summary>
    public abstract void ButtonClicked();
}

using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;

namespace Kestrin.Game.Menus;

/// <summary>
/// What the sword inventory, the trail screen and the background screen share: a recycling list with one item per
/// choice, a selection frame that follows the chosen item, and the field's input held while the screen is open.
/// </summary>
public abstract class CosmeticListPopup : PopupObjectParent
{
    /// <summary>The face colour of the chosen item; the others are white.</summary>
    public static readonly Color SelectedFace = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>No choice shown yet.</summary>
    public const int NoChoice = -4;

    /// <summary>The recycling list.</summary>
    public ListItemManagerScript myScrollView;

    /// <summary>The selection frame, a child of the list's content so it scrolls with the items.</summary>
    public GameObject selectedOutline;

    /// <summary>The last chosen choice (item id − 1); <see cref="NoChoice"/> until one is shown.</summary>
    public int prevIndex = NoChoice;

    /// <summary>The popup's index.</summary>
    protected abstract objectIndex Index { get; }

    /// <summary>The number of items (choices) the list shows now.</summary>
    protected abstract int ItemCount { get; }

    public void ShowPopup() => PopupManager.instance?.Popup(Index, null, true);

    public void CallPopupDestroy() => PopupManager.instance?.HidePopup(Index, true);

    public override void PopupStart()
    {
        base.PopupStart();
        if (selectedOutline != null)
        {
            selectedOutline.transform.SetAsLastSibling();
            // Shown by the chosen item when it draws; a chosen item outside the built rows must not leave the
            // frame standing over another one.
            selectedOutline.transform.LocalScale = Vector3.Zero;
        }
        AttackSystem.canGetMouseInput = false;
        myScrollView?.Init(ItemCount, true);
        selectedOutline?.transform.SetAsLastSibling();
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        AttackSystem.canGetMouseInput = true;
    }

    /// <summary>Moves the selection frame onto the item at <paramref name="pos"/> and remembers the choice; the previous item's face turns white.</summary>
    public void SetOutline(Vector3 pos, int index)
    {
        if (selectedOutline != null)
        {
            selectedOutline.transform.LocalPosition = pos;
            selectedOutline.transform.LocalScale = new Vector3(1, 1, 0);
            selectedOutline.transform.SetAsLastSibling();
        }
        if (prevIndex != NoChoice && myScrollView != null)
        {
            var previous = myScrollView.ContentIndexOf(prevIndex + 1);
            var face = previous?.GetComponent<Image>();
            if (face != null) face.color = Color.White;
        }
        prevIndex = index;
    }

    /// <summary>Scrolls the list to its start.</summary>
    public void ScrollTop()
    {
        if (myScrollView != null) myScrollView.ScrollOffset = 0;
    }

    /// <summary>Scrolls the list to its end.</summary>
    public void ScrollBottom()
    {
        if (myScrollView != null) myScrollView.ScrollOffset = myScrollView.MaxScrollOffset;
    }
}

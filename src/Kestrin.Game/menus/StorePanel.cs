using Kestrin.Engine.Objects;
using Kestrin.Game.Field;

namespace Kestrin.Game.Menus;

/// <summary>The store, the first child of "StoreCanvas": covers the field while shown, so taps on it never charge an attack.</summary>
public class StorePanel : Component
{
    /// <summary>The store's cover (the first child of the store canvas) while it is shown; null when hidden or without a canvas.</summary>
    public static GameObject ShownCover(GameObject storeCanvas)
    {
        if (storeCanvas == null || storeCanvas.transform.ChildCount == 0) return null;
        var cover = storeCanvas.transform.GetChild(0).gameObject;
        return cover.activeSelf ? cover : null;
    }

    /// <summary>Shows the store and locks the field's input.</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        AttackSystem.canGetMouseInput = false;
    }

    /// <summary>Hides the store and gives the field its input back.</summary>
    public void Close()
    {
        gameObject.SetActive(false);
        AttackSystem.canGetMouseInput = true;
    }
}

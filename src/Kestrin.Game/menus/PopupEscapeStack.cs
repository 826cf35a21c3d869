namespace Kestrin.Game.Menus;

/// <summary>
/// The power screens open through the popup manager's auto-cancel stack so Escape closes the top one; a screen closed
/// by its own button takes its entry off the stack too, so a later Escape does not close it a second time.
/// </summary>
public static class PopupEscapeStack
{
    /// <summary>Opens a popup that Escape closes.</summary>
    public static void Open(objectIndex index, string[] arguments = null) =>
        PopupManager.instance?.PopupWithAutoCancel(index, arguments, true);

    /// <summary>Closes a popup opened by <see cref="Open"/>, animated.</summary>
    public static void Close(objectIndex index)
    {
        var manager = PopupManager.instance;
        if (manager == null) return;
        if (manager.popupStack.Count > 0 && manager.popupStack.Peek().ContainsKey((int)index)) manager.popupStack.Pop();
        manager.HidePopup(index, true);
    }
}

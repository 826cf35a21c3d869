using Kestrin.Engine.Objects;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// Tells the player once, in the message box, that the save was damaged and from when the record loaded instead
/// is, and once that progress cannot be saved and why (a full disk, a read-only data folder, a save file that will
/// not open). It waits while the message box shows something else.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    protected override void Update()
    {
        var save = SaveManager.singletone;
        if (save == null) return;
        bool damage = save.damageNotice != null && !save.damageNoticeShown;
        if (!damage && (save.savingProblem == null || save.savingProblemShown)) return;
        var popups = PopupManager.instance;
        if (popups == null || !IsAlive(popups)) return;
        int message = (int)objectIndex.messagePopup;
        if (message < popups.isPopupObjectsAreOpened.Length && popups.isPopupObjectsAreOpened[message]) return;
        if (damage)
        {
            save.damageNoticeShown = true;
            popups.Popup(objectIndex.messagePopup, save.damageNotice, true);
            return;
        }
        save.savingProblemShown = true;
        popups.Popup(objectIndex.messagePopup, new[] { save.savingProblem }, true);
    }
}

using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;

namespace Kestrin.Game.Menus;

/// <summary>
/// The shared message box. Argument 0 is the message's term; argument 1 is an action word ("Quit", "restartScene")
/// or the value of the text's parameter.
/// </summary>
public class MessagePopup : PopupObjectParent
{
    /// <summary>The message text; its object carries the localisation component.</summary>
    public Text myText;

    /// <summary>The confirm and cancel buttons; the cancel button shows only when there is an action to decline.</summary>
    public GameObject okButton, cancelButton;

    public override void PopupStart()
    {
        base.PopupStart();
        // Over another popup the field is already locked, and that popup unlocks it.
        if (PopupManager.instance.PopupActiveCount() == 0) AttackSystem.canGetMouseInput = false;
        ArrangeButtons();
        if (myArgs == null) return;
        var localize = myText?.GetComponent<Localize>();
        if (localize == null || myArgs.Length == 0) return;
        if (myArgs[0] == "UnlockBackground" && myArgs.Length > 1)
            myText.GetComponent<LocalizationParamsManager>()?.SetParameterValue("value1", myArgs[1], true);
        else if (myArgs.Length == 2 && !IsActionWord(myArgs[1]))
            myText.GetComponent<LocalizationParamsManager>()?.SetParameterValue("value1", myArgs[1], false);
        localize.SetTerm(myArgs[0]);
    }

    private void ArrangeButtons()
    {
        bool choice = myArgs != null && myArgs.Length == 2 && IsActionWord(myArgs[1]);
        cancelButton?.SetActive(choice);
        if (okButton != null)
        {
            var p = okButton.transform.LocalPosition;
            okButton.transform.LocalPosition = new Vector3(choice ? -170 : 0, p.Y, p.Z);
        }
    }

    private static bool IsActionWord(string word) => word is "Quit" or "restartScene";

    /// <summary>The confirm button: closes the message and carries out its action word.</summary>
    public void HidePopup() => Close(allowQuit: true);

    /// <summary>The cancel button: closes the message; only a scene restart is carried out.</summary>
    public void CancelPopup() => Close(allowQuit: false);

    private void Close(bool allowQuit)
    {
        var manager = PopupManager.instance;
        if (manager.PopupActiveCount() == 1) AttackSystem.canGetMouseInput = true;
        // Its own slot: the boss scenes keep the message in another one than the main scene.
        int slot = Array.IndexOf(manager.popupObjects, gameObject);
        manager.HidePopup(slot >= 0 ? slot : (int)objectIndex.messagePopup, true);
        if (myArgs == null || myArgs.Length != 2) return;
        if (myArgs[1] == "restartScene")
        {
            Runtime.Tweens.KillAll();
            Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.name);
        }
        else if (myArgs[1] == "Quit" && allowQuit)
        {
            Runtime.Platform.Quit();
        }
    }
}

using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Realtime;

/// <summary>Asks whether to report a chat message (arguments: the sender's id and the message); confirming hides that sender.</summary>
public sealed class ChattingReportPopup : PopupObjectParent
{
    /// <summary>The question; its parameter "userId" names the sender.</summary>
    public Text targetText;

    private string _userId, _content;

    public override void PopupStart()
    {
        base.PopupStart();
        _userId = myArgs != null && myArgs.Length > 0 ? myArgs[0] : "";
        _content = myArgs != null && myArgs.Length > 1 ? myArgs[1] : "";
        targetText?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("userId", _userId, false);
        targetText?.GetComponent<Localize>()?.OnLocalize();
    }

    /// <summary>Confirms: another player's id is ignored from now on and reported; then the popup closes.</summary>
    public void Report()
    {
        ChattingPopup.ConfirmReport(_userId, _content);
        HidePopup();
    }

    public void HidePopup() => PopupManager.instance?.HidePopup(objectIndex.chattingReportPopup, true);
}

using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Realtime;

/// <summary>One display line of the chat history; its report button reports the message the line belongs to.</summary>
public sealed class ChatTextBox : ListItemParentScript
{
    public Text targetText;

    public override void SetId(int _myId)
    {
        base.SetId(_myId);
        var lines = ChattingPopup.chattingMessages;
        if (targetText != null) targetText.text = lines != null && _myId >= 0 && _myId < lines.Count ? lines[_myId] : "";
    }

    /// <summary>Opens the report popup for the sender and the whole text of this line's message.</summary>
    public void Report()
    {
        if (!ChattingPopup.GetReportTarget(myId, out var userId, out var content)) return;
        PopupManager.instance?.Popup(objectIndex.chattingReportPopup, new[] { userId, content }, true);
    }
}

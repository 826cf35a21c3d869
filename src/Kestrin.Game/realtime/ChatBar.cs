using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Realtime;

/// <summary>
/// The main scene's chat bar: the first line of the newest message ("Connecting..." until there is one, logged in or
/// not: everyone reads the room; "You're banned" for a player the chat refuses); a tap opens the chat popup. While the popup is closed the bar takes the queued messages in, one per frame, so it stays current.
/// </summary>
public sealed class ChatBar : Component
{
    /// <summary>The bar's text.</summary>
    public Text targetText;

    /// <summary>The chat popup the bar opens.</summary>
    public ChattingPopup popup;

    private Action _update;

    protected override void Start()
    {
        _update = UpdateText;
        ChattingPopup.newMsgGet = _update;
        UpdateText();
    }

    protected override void OnDestroy()
    {
        if (ChattingPopup.newMsgGet == _update) ChattingPopup.newMsgGet = null;
    }

    protected override void Update()
    {
        // The open popup takes the messages in itself.
        if (popup != null && !popup.gameObject.activeInHierarchy) popup.ShowNextQueued();
        // A lifted ban turns the bar back to "Connecting..." until the first line arrives.
        if (_showingBlocked && !ChattingPopup.isBan) UpdateText();
    }

    private bool _showingBlocked;

    /// <summary>Shows the newest message's first line.</summary>
    public void UpdateText()
    {
        if (targetText != null) targetText.text = Text();
    }

    /// <summary>
    /// The bar's text: the newest message's first line; with none yet "Connecting...", or for a banned player, whom the
    /// chat never lets in, "You're banned" rather than "Connecting..." for ever (and why, when there is no chat server).
    /// </summary>
    public string Text()
    {
        string text = ChattingPopup.GetLastSentence();
        _showingBlocked = false;
        // With no chat server to reach, "Connecting..." would wait for ever: the bar says why instead.
        if (text == ChattingPopup.ConnectingText && KestrinClient.instance?.unavailableReason is { Length: > 0 } why) return why;
        if (text == ChattingPopup.ConnectingText && ChattingPopup.isBan)
        {
            _showingBlocked = true;
            text = ChattingPopup.BannedText;
        }
        return text;
    }

    /// <summary>The bar's tap.</summary>
    public void OpenChattingPopup() => popup?.Popup();
}

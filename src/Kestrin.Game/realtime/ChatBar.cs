using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Realtime;

/// <summary>
/// The main scene's chat bar: the first line of the newest message ("Connecting..." until there is one); a tap opens
/// the chat popup. While the popup is closed the bar takes the queued messages in, one per frame, so it stays current.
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
    }

    /// <summary>Shows the newest message's first line.</summary>
    public void UpdateText()
    {
        if (targetText != null) targetText.text = ChattingPopup.GetLastSentence();
    }

    /// <summary>The bar's tap.</summary>
    public void OpenChattingPopup() => popup?.Popup();
}

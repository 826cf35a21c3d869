using System.Numerics;
using System.Text;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Realtime;

/// <summary>
/// The global chat's history and queue. Messages arrive on the chat connection's thread through <see cref="AddMessage"/>
/// and are shown one per frame while this popup's object is active, split into display lines of at most about
/// 1000 pixels; continuation lines start with seven spaces. As a popup it shows the history on the recycling list
/// (newest at the bottom), with the input field and the send button.
/// </summary>
public sealed class ChattingPopup : PopupObjectParent
{
    /// <summary>The start of every display line after a message's first.</summary>
    public const string ContinuationIndent = "       ";

    /// <summary>A line is closed once it is this wide in pixels.</summary>
    public const float MaxLineWidth = 1000f;

    /// <summary>Pixels the list scrolls per new display line.</summary>
    public const float LineScrollStep = 90f;

    /// <summary>The chat bar's text while there are no lines.</summary>
    public const string ConnectingText = "Connecting...";

    /// <summary>What a banned player reads where the chat would be.</summary>
    public const string BannedText = "You're banned";

    /// <summary>Display lines, newest first.</summary>
    public static List<string> chattingMessages;

    /// <summary>Received messages ("from : text") waiting for the main thread.</summary>
    public static Queue<string> chattingMessageQueue;

    /// <summary>Ids whose messages are dropped for the rest of the run (filled by reports).</summary>
    public static List<string> ignoreUsers;

    /// <summary>Set when the chat server rejected this player with "rejectByBan".</summary>
    public static volatile bool isBan;

    /// <summary>The chat popup is open.</summary>
    public static bool isPopupOpen;

    /// <summary>Set by the chat bar; called after each new message.</summary>
    public static Action newMsgGet;

    // Guards the queue and the ignore list, which the chat connection's thread reads.
    private static readonly object chatLock = new();

    /// <summary>The font of a list item's text (the lines break where it measures 1000 pixels); the game's default font when unset.</summary>
    public Font itemFont;

    /// <summary>The font size of a list item's text.</summary>
    public float itemFontSize = 40f;

    /// <summary>Where a line breaks, in pixels of the item's font: the room the list item's text has before its report flag.</summary>
    public float itemLineWidth = MaxLineWidth;

    /// <summary>The list view's rebuild while the popup is open: the new line count and the scroll to apply.</summary>
    public Action<int, Vector2> onListChanged;

    /// <summary>The history's list view (rows run upward from the bottom, one display line each).</summary>
    public GameObject myChattingScrollView;

    /// <summary>The input field.</summary>
    public InputField chattingTextBox;

    /// <summary>The send button.</summary>
    public Button chatButton;

    /// <summary>Longest line the chat server passes on, in characters; a longer typed line is cut to it before sending.</summary>
    public const int MaxSendLength = 200;

    public ListItemManagerScript List => myChattingScrollView?.GetComponent<ListItemManagerScript>();

    /// <summary>Opens the chat popup (the chat bar's tap).</summary>
    public void Popup() => PopupManager.instance?.Popup(objectIndex.chattingPopup, Array.Empty<string>(), true);

    /// <summary>Closes it with its animation.</summary>
    public void HidePopup() => PopupManager.instance?.HidePopup(objectIndex.chattingPopup, true);

    protected override void Awake()
    {
        // Return in the field sends, as the send button does (the edit also ends when the field loses the focus,
        // which sends nothing).
        chattingTextBox?.onEndEdit.AddListener(_ =>
        {
            if (Runtime.Input.GetKeyDown(Kestrin.Engine.Input.KeyCode.Return)) SendChatting();
        });
    }

    public override void PopupStart()
    {
        base.PopupStart();
        isPopupOpen = true;
        AttackSystem.canGetMouseInput = false;
        string blocked = InputBlockedText();
        if (chattingTextBox != null)
        {
            chattingTextBox.text = blocked ?? "";
            chattingTextBox.interactable = blocked == null;
        }
        if (chatButton != null) chatButton.interactable = blocked == null;
        var list = List;
        if (list != null)
        {
            onListChanged ??= (count, scroll) => List?.ReInit(count, false, scroll);
            list.Init(chattingMessages?.Count ?? 0, false);
        }
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        isPopupOpen = false;
        AttackSystem.canGetMouseInput = true;
    }

    /// <summary>The send button (and Return in the field): sends the typed line and clears the field.</summary>
    public void SendChatting()
    {
        if (chattingTextBox == null || !chattingTextBox.interactable) return;
        var text = chattingTextBox.text;
        if (text.Length > MaxSendLength)
        {
            // Never cut a character in two.
            int cut = char.IsHighSurrogate(text[MaxSendLength - 1]) ? MaxSendLength - 1 : MaxSendLength;
            text = text.Substring(0, cut);
        }
        SendChatting(text);
        chattingTextBox.text = "";
    }

    /// <summary>The term of the line that says the chat is connected.</summary>
    public const string ConnectedTerm = "ChatConnected";

    /// <summary>Queues a message from any thread; dropped when its sender is ignored.</summary>
    public static void AddMessage(string from, string content)
    {
        lock (chatLock)
        {
            EnsureContainers();
            if (ignoreUsers.Contains(from)) return;
            chattingMessageQueue.Enqueue(from + " : " + content);
        }
    }

    protected override void Update() => ShowNextQueued();

    /// <summary>Takes at most one queued message into the history (the chat bar calls it while this popup is closed).</summary>
    public void ShowNextQueued()
    {
        string next = null;
        lock (chatLock)
        {
            if (chattingMessageQueue != null && chattingMessageQueue.Count > 0) next = chattingMessageQueue.Dequeue();
        }
        if (next == null) return;
        // The server's greeting line is told in the player's language.
        if (next.EndsWith(KestrinClient.ConnectedMessage, StringComparison.Ordinal) && Runtime.Localization.HasTerm(ConnectedTerm))
            next = next.Substring(0, next.Length - KestrinClient.ConnectedMessage.Length) + Runtime.Localization.GetTranslation(ConnectedTerm);
        List<string> lines = SplitMessages(next);
        lock (chatLock) EnsureContainers();
        for (int i = 0; i < lines.Count; i++) chattingMessages.Insert(0, lines[i]);
        if (isPopupOpen) onListChanged?.Invoke(chattingMessages.Count, new Vector2(0, -LineScrollStep * lines.Count));
        newMsgGet?.Invoke();
    }

    /// <summary>The display lines of one message in the list item's font and size.</summary>
    public List<string> SplitMessages(string message) => SplitMessages(message, itemFont ?? Runtime.DefaultFont, itemFontSize, itemLineWidth);

    /// <summary>
    /// The display lines of one message: walking it character by character, a line is closed (and the next begun with
    /// seven spaces) whenever the text built so far measures 1000 pixels or more. Without a font the message stays one line.
    /// </summary>
    public static List<string> SplitMessages(string message, Font font, float fontSize, float maxWidth = MaxLineWidth)
    {
        var lines = new List<string>();
        message ??= "";
        var line = new StringBuilder(message.Length + 8);
        float width = 0;
        for (int i = 0; i < message.Length; i++)
        {
            // A surrogate pair is one character on screen and is never cut in two.
            int length = char.IsHighSurrogate(message[i]) && i + 1 < message.Length ? 2 : 1;
            if (font != null && width >= maxWidth)
            {
                lines.Add(line.ToString());
                line.Clear().Append(ContinuationIndent);
                width = font.MeasureWidth(ContinuationIndent, fontSize);
            }
            line.Append(message, i, length);
            if (font != null) width += font.MeasureWidth(message.AsSpan(i, length), fontSize);
            i += length - 1;
        }
        lines.Add(line.ToString());
        return lines;
    }

    /// <summary>The chat bar's text: the first line of the newest message, with "..." when it has more lines.</summary>
    public static string GetLastSentence()
    {
        List<string> lines = chattingMessages;
        if (lines == null || lines.Count == 0) return ConnectingText;
        for (int i = 0; i < lines.Count; i++)
        {
            if (!lines[i].StartsWith(ContinuationIndent, StringComparison.Ordinal)) return i > 0 ? lines[i] + "..." : lines[i];
        }
        return lines[lines.Count - 1];
    }

    /// <summary>
    /// The sender and the whole text of the message that display line <paramref name="index"/> belongs to, as a report
    /// carries them: the id before the first ":" (without the space before it) and everything after it. False when the
    /// line is not part of a message.
    /// </summary>
    public static bool GetReportTarget(int index, out string userId, out string content)
    {
        userId = null;
        content = null;
        List<string> lines = chattingMessages;
        if (lines == null || index < 0 || index >= lines.Count) return false;
        int first = index;
        while (first < lines.Count - 1 && lines[first].StartsWith(ContinuationIndent, StringComparison.Ordinal)) first++;
        string head = lines[first];
        int colon = head.IndexOf(':');
        if (colon < 1) return false;
        userId = head.Substring(0, colon - 1);
        var text = new StringBuilder(head, colon + 1, head.Length - colon - 1, head.Length);
        for (int k = first - 1; k >= 0 && lines[k].StartsWith(ContinuationIndent, StringComparison.Ordinal); k--)
            text.Append(lines[k], ContinuationIndent.Length, lines[k].Length - ContinuationIndent.Length);
        content = text.ToString();
        return true;
    }

    /// <summary>Confirms a report: another player's id is ignored from now on and reported with the content; one's own is neither.</summary>
    public static void ConfirmReport(string userId, string content)
    {
        string ownId = SaveManager.PlayerData is { } save ? save.onlineId : null;
        if (string.IsNullOrEmpty(userId) || userId == ownId) return;
        lock (chatLock)
        {
            EnsureContainers();
            if (!ignoreUsers.Contains(userId)) ignoreUsers.Add(userId);
        }
        KestrinClient.instance?.SendChattingReport(userId, content);
    }

    /// <summary>What the input field shows when sending is not possible ("You're banned", "Login Required!", no chat server), or null when it is.</summary>
    public static string InputBlockedText()
    {
        if (KestrinClient.instance?.unavailableReason is { Length: > 0 } why) return why;
        if (isBan) return BannedText;
        string ownId = SaveManager.PlayerData is { } save ? save.onlineId : null;
        return string.IsNullOrEmpty(ownId) ? "Login Required!" : null;
    }

    /// <summary>Sends a typed line through the realtime client (nothing without a login); the line shows when the server sends it back.</summary>
    public static void SendChatting(string text)
    {
        if (isBan || string.IsNullOrEmpty(text)) return;
        KestrinClient.instance?.SendChatting(text);
    }

    /// <summary>Forgets the whole chat state, as at the start of a new process.</summary>
    internal static void ResetProcessState()
    {
        lock (chatLock)
        {
            chattingMessages = null;
            chattingMessageQueue = null;
            ignoreUsers = null;
            isBan = false;
            isPopupOpen = false;
            newMsgGet = null;
        }
    }

    private static void EnsureContainers()
    {
        chattingMessages ??= new List<string>();
        chattingMessageQueue ??= new Queue<string>();
        ignoreUsers ??= new List<string>();
    }
}

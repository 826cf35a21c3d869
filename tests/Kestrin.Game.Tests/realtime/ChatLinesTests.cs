/*
 * Covers the chat from an arriving message to the line a player reads. AddMessage puts text in a
 * static queue, a ChattingPopup component takes one message from it per frame and splits it into
 * lines, and GetLastSentence, GetReportTarget and ChatBar read the result. Splitting is measured
 * with the real default font, since the break depends on pixel width. The queue, the shown lines,
 * the ignore list, the ban flag and the save record are static, so the constructor and Dispose
 * reset them around each test.
 */
using Kestrin.Content;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.UI;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Realtime;

public sealed class ChatLinesTests : IDisposable
{
    private const float Size = 40f;
    private static readonly Font Font = ContentFonts.LoadDefault();

    /// <summary>
    /// The id "me" makes the player logged in from the start; tests about being logged out replace
    /// it themselves.
    /// </summary>
    public ChatLinesTests()
    {
        ChattingPopup.ResetProcessState();
        SaveManager.ResetProcessState();
        SaveManager.PlayerData = new MainSave { onlineId = "me" };
    }

    /// <summary>
    /// Clears the static state once more, so tests of other classes do not inherit messages,
    /// ignored users or the player "me".
    /// </summary>
    public void Dispose()
    {
        ChattingPopup.ResetProcessState();
        SaveManager.ResetProcessState();
    }

    [Theory]
    [InlineData("kim : hello")]
    [InlineData("kim : a long line of chat that goes on and on past the width of the chat list so that it needs more than one line, and then some more words to make it three")]
    [InlineData("kim : 🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂")]
    public void Lines_break_once_they_reach_1000_pixels_and_continue_after_seven_spaces(string message)
    {
        List<string> lines = ChattingPopup.SplitMessages(message, Font, Size);
        // Taking the seven-character indent off the later lines and joining everything must give
        // back the message exactly, so no character is lost, doubled or swapped at a break.
        Assert.Equal(message, lines[0] + string.Concat(lines.Skip(1).Select(l => l.Substring(7))));
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) Assert.StartsWith(ChattingPopup.ContinuationIndent, lines[i]);
            // An emoji takes two chars, and a line ending in the first of them would have cut it
            // in half.
            Assert.False(char.IsHighSurrogate(lines[i][^1]));
            float width = Font.MeasureWidth(lines[i], Size);
            // The last line is exempt because it holds whatever is left over and may be short.
            if (i < lines.Count - 1)
            {
                Assert.True(width >= 1000, $"line {i} closed at {width} px");
                // It was not yet that wide one character earlier.
                int last = char.IsLowSurrogate(lines[i][^1]) ? 2 : 1;
                // Together with the check above this pins the break to the first character that
                // reaches 1000 pixels. The step back is two chars after an emoji, so the shorter
                // text is still valid.
                Assert.True(Font.MeasureWidth(lines[i].AsSpan(0, lines[i].Length - last), Size) < 1000);
            }
        }
        // Without this, a splitter that returned the whole message as one line would pass, as the
        // loop skips the width checks for the last line.
        if (Font.MeasureWidth(message, Size) >= 1000) Assert.True(lines.Count > 1);
    }

    [Fact]
    public void The_chat_bar_shows_the_newest_messages_first_line_and_reports_find_the_whole_message()
    {
        Assert.Equal("Connecting...", ChattingPopup.GetLastSentence());
        string longText = string.Concat(Enumerable.Repeat("word ", 60));
        using var host = new HeadlessHost();
        host.Runtime.DefaultFont = Font;
        var popup = host.Runtime.CreateObject("ChattingPopup").AddComponent<ChattingPopup>();
        popup.itemFontSize = Size;
        int shown = 0;
        // Counts how often the popup announces a message, which is once per message and not once
        // per line.
        ChattingPopup.newMsgGet = () => shown++;

        ChattingPopup.AddMessage("kim", "short one");
        ChattingPopup.AddMessage("lee", longText);
        ChattingPopup.AddMessage("park", "third");
        host.Step(1);
        // Three messages are waiting, yet one frame has moved just the oldest of them into the
        // list.
        Assert.Equal(["kim : short one"], ChattingPopup.chattingMessages);
        Assert.Equal("kim : short one", ChattingPopup.GetLastSentence());
        host.Step(1);
        // One message a frame, in arrival order.
        Assert.Equal(2, shown);
        // The list runs from newest to oldest. "short one" takes a single line at the end, so the
        // indexes 0 to lines - 1 belong to the long message and index lines is "short one".
        int lines = ChattingPopup.chattingMessages.Count - 1;
        Assert.True(lines > 1);
        Assert.StartsWith("lee : word", ChattingPopup.GetLastSentence());
        // The bar has room for the first line only, and the dots tell that the message goes on.
        Assert.EndsWith("...", ChattingPopup.GetLastSentence());

        // Any line of the long message reports its sender and its whole text.
        for (int i = 0; i < lines; i++)
        {
            Assert.True(ChattingPopup.GetReportTarget(i, out string user, out string content));
            Assert.Equal("lee", user);
            // The content starts right after the colon of "lee : word", so it keeps the space that
            // follows it.
            Assert.Equal(" " + longText, content);
        }
        Assert.True(ChattingPopup.GetReportTarget(lines, out string kim, out string kimText));
        Assert.Equal(("kim", " short one"), (kim, kimText));

        host.Step(1);
        Assert.Equal("park : third", ChattingPopup.GetLastSentence());
    }

    [Fact]
    public void Reports_ignore_others_from_then_on_but_never_oneself()
    {
        ChattingPopup.ConfirmReport("me", "my own words");
        ChattingPopup.ConfirmReport("rude", "bad words");
        ChattingPopup.AddMessage("rude", "again");
        ChattingPopup.AddMessage("me", "still here");
        // No popup exists here to empty the queue, so it shows what AddMessage let in: the ignored
        // sender is turned away before the queue, and reporting "me" had no effect.
        Assert.Equal(["me : still here"], ChattingPopup.chattingMessageQueue);
        Assert.Equal(["rude"], ChattingPopup.ignoreUsers);
    }

    [Theory]
    [InlineData(false, "me", null)]
    [InlineData(false, "", "Login Required!")]
    [InlineData(true, "me", "You're banned")]
    public void The_input_is_blocked_for_banned_or_logged_out_players(bool banned, string id, string expected)
    {
        ChattingPopup.isBan = banned;
        SaveManager.PlayerData.onlineId = id;
        // Null means the player may type; any other value is the text shown in place of the input.
        Assert.Equal(expected, ChattingPopup.InputBlockedText());
    }

    [Fact]
    public void In_the_chat_screen_every_line_of_a_long_message_ends_before_the_report_flag()
    {
        using var scene = new Kestrin.Game.Tests.Menus.MenuScene();
        scene.Host.Runtime.DefaultFont = Font;
        var popup = Kestrin.Game.Menus.PopupManager.instance.popupObjects[(int)Kestrin.Game.Menus.objectIndex.chattingPopup].GetComponent<ChattingPopup>();
        // The text's left edge and the flag's left edge, in the line's own coordinates.
        float textLeft = 14 - (Kestrin.Game.Scenes.OnlineListScreensBuilder.ChatLineWidth - 60) / 2f;
        // Coordinates run from the centre of the line, so the left edge is negative. The space for
        // text, flagLeft - textLeft, works out to ChatLineWidth - 96.
        float flagLeft = Kestrin.Game.Scenes.OnlineListScreensBuilder.ChatLineWidth / 2f - 30 - 22;
        string message = "kim : " + string.Concat(Enumerable.Repeat("Wide words wander ", 12));
        List<string> lines = popup.SplitMessages(message);
        // More than two lines means that a first, an indented middle and a last line are all
        // measured.
        Assert.True(lines.Count > 2);
        foreach (var line in lines)
            Assert.True(Font.MeasureWidth(line, popup.itemFontSize) <= flagLeft - textLeft, $"'{line}' runs under the flag");
    }

    [Fact]
    public void With_a_game_server_but_no_load_balancer_the_chat_bar_and_its_input_say_there_is_no_chat_server()
    {
        using var host = new HeadlessHost();
        // Listening on port 0 lets the system pick a free port. Once the listener is stopped
        // nothing answers there, so the client gets a real port without a server behind it.
        using var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var client = host.Runtime.CreateObject("KestrinClient").AddComponent<KestrinClient>();
        client.loadBalancePort = port;
        client.unavailableReason = RealtimeSettings.NoLoadBalancerReason;
        try
        {
            host.Step(1);
            var bar = host.Runtime.CreateObject("ChatBar").AddComponent<ChatBar>();
            Assert.Equal(RealtimeSettings.NoLoadBalancerReason, bar.Text());
            Assert.Equal(RealtimeSettings.NoLoadBalancerReason, ChattingPopup.InputBlockedText());
        }
        finally
        {
            // The instance is static, so it is cleared even when an assert fails; otherwise later
            // tests would find this client and its reason.
            KestrinClient.instance = null;
        }
    }

    [Fact]
    public void The_chat_bar_waits_for_the_first_line_logged_in_or_not_and_tells_a_banned_player()
    {
        using var host = new HeadlessHost();
        var bar = host.Runtime.CreateObject("ChatBar").AddComponent<ChatBar>();
        // A fresh save record has no id set, which makes the player logged out.
        SaveManager.PlayerData = new MainSave();
        // Everyone reads the room: logged out is no reason to stop waiting for lines.
        Assert.Equal(ChattingPopup.ConnectingText, bar.Text());
        ChattingPopup.isBan = true;
        Assert.Equal(ChattingPopup.BannedText, bar.Text());
        ChattingPopup.isBan = false;

        SaveManager.PlayerData.onlineId = "me";
        Assert.Equal(ChattingPopup.ConnectingText, bar.Text());
        // The message is added before any popup exists. It waits in the static queue until the
        // popup created next runs its first frame.
        ChattingPopup.AddMessage("me", "hi");
        host.Runtime.CreateObject("ChattingPopup").AddComponent<ChattingPopup>();
        host.Step(1);
        Assert.Equal("me : hi", bar.Text());
    }
}

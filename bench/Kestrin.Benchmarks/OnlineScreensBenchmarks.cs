using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Benchmarks;

/// <summary>
/// The online screens in the whole main scene. Targets: the ranking with 50 rows and the mailbox with 200 mails are
/// drawn within 100 ms of their reply; a frame of the chat popup scrolling through 1,000 lines allocates nothing; no
/// frame is longer than 20 ms while requests are in flight (the quick check prints the slowest frame).
/// Run: dotnet run -c Release --project bench/Kestrin.Benchmarks -- --filter '*OnlineScreensBenchmarks*' --job short
/// Quick look: ... -- quick-online
/// </summary>
[MemoryDiagnoser]
public class OnlineScreensBenchmarks
{
    private const float FrameDelta = 1f / 60f;
    private HeadlessHost _host;
    private string _folder;
    private TcpListener _silent;
    private string[] _ids, _scores;
    private string[,] _mails;
    private rankingPopupScript _ranking;
    private MailBoxPopup _mailBox;
    private ListItemManagerScript _chatList;
    private float _scroll, _direction = 1;

    [GlobalSetup(Targets = new[] { nameof(RankingReplyWith50Rows), nameof(MailBoxReplyWith200Mails) })]
    public void Setup()
    {
        _folder = MainSceneHost.NewFolder("kestrin-bench-online-");
        // A server that takes connections and never answers: every request stays in flight.
        _silent = new TcpListener(IPAddress.Loopback, 0);
        _silent.Start();
        _host = MainSceneHost.Start(_folder, NetworkReachability.ReachableViaLocalAreaNetwork, MainSceneHost.Unanswered(_silent));
        SaveManager.PlayerData.onlineId = "bencher";
        _host.Step(2);

        _ids = new string[50];
        _scores = new string[50];
        for (int i = 0; i < 50; i++)
        {
            _ids[i] = "player" + i.ToString(CultureInfo.InvariantCulture);
            _scores[i] = (1e9 - i * 1e6).ToString(CultureInfo.InvariantCulture);
        }
        _mails = new string[200, 5];
        for (int i = 0; i < 200; i++)
        {
            _mails[i, 0] = i < 3 ? "[Notice] News " + i : "A gift " + i;
            _mails[i, 1] = "Thanks for playing, here is a little something.";
            _mails[i, 2] = i < 3 ? "https://example.org/" + i : "cristal/" + (i + 1);
            _mails[i, 3] = "~2099.12.31";
            _mails[i, 4] = i.ToString(CultureInfo.InvariantCulture);
        }
        var popups = PopupManager.instance;
        _ranking = popups.popupObjects[(int)objectIndex.rankingPopup].GetComponent<rankingPopupScript>();
        _mailBox = popups.popupObjects[(int)objectIndex.mailPopup].GetComponent<MailBoxPopup>();

        ChattingPopup.chattingMessages = new List<string>();
        for (int i = 0; i < 1000; i++) ChattingPopup.chattingMessages.Add("player" + (i % 17) + " : line number " + i + " of the long evening chat");
        _chatList = popups.popupObjects[(int)objectIndex.chattingPopup].GetComponent<ChattingPopup>().List;
    }

    /// <summary>The chat's own setup: the popup open over its 1,000 lines, the list warmed up.</summary>
    [GlobalSetup(Target = nameof(ChatScrollingFrame))]
    public void SetupChat()
    {
        Setup();
        PopupManager.instance.Popup(objectIndex.chattingPopup, null, false);
        for (int i = 0; i < 600; i++) ChatScrollingFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _silent.Stop();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>The ranking's reply arrives in an open popup: 50 rows drawn, the own rank shown.</summary>
    [Benchmark]
    public void RankingReplyWith50Rows()
    {
        PopupManager.instance.Popup(objectIndex.rankingPopup, null, false);
        _ranking.RankingCallBackFunc(_ids, _scores, "7 th", "1.000A");
        _host.Runtime.RunFrame(FrameDelta);
        PopupManager.instance.HidePopup(objectIndex.rankingPopup, false);
    }

    /// <summary>The mailbox's reply arrives in an open popup: 200 mails listed, the visible rows drawn.</summary>
    [Benchmark]
    public void MailBoxReplyWith200Mails()
    {
        PopupManager.instance.Popup(objectIndex.mailPopup, null, false);
        _mailBox.MailBoxCallBackFunc(_mails);
        _host.Runtime.RunFrame(FrameDelta);
        PopupManager.instance.HidePopup(objectIndex.mailPopup, false);
    }

    /// <summary>One frame with the chat popup open, its 1,000 lines gliding up and down.</summary>
    [Benchmark]
    public void ChatScrollingFrame()
    {
        _scroll += 41 * _direction;
        if (_scroll > _chatList.MaxScrollOffset || _scroll < 0) { _direction = -_direction; _scroll = Math.Clamp(_scroll, 0, _chatList.MaxScrollOffset); }
        _chatList.ScrollOffset = _scroll;
        _host.Runtime.RunFrame(FrameDelta);
    }

    /// <summary>A quick figure without BenchmarkDotNet.</summary>
    public static void Quick()
    {
        var b = new OnlineScreensBenchmarks();
        b.Setup();
        Time("Ranking reply with 50 rows, drawn", 50, b.RankingReplyWith50Rows);
        Time("Mailbox reply with 200 mails, drawn", 50, b.MailBoxReplyWith200Mails);

        PopupManager.instance.Popup(objectIndex.chattingPopup, null, false);
        for (int i = 0; i < 600; i++) b.ChatScrollingFrame();
        Console.WriteLine($"Chat list: {b._chatList.myScrollContents.Count} items for {ChattingPopup.chattingMessages.Count} lines");
        const int Frames = 5000;
        int allocating = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            b.ChatScrollingFrame();
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"Chat popup scrolling 1,000 lines: {sw.Elapsed.TotalMilliseconds * 1000 / Frames:0.0} µs/frame, {bytes / (double)Frames:0.##} B/frame, {allocating} of {Frames} frames allocated");
        if (Environment.GetEnvironmentVariable("KESTRIN_BENCH_TRACE") != null)
        {
            using var sampler = new AllocationSampler();
            for (int i = 0; i < Frames; i++) b.ChatScrollingFrame();
            Console.WriteLine(sampler.Report());
        }
        PopupManager.instance.HidePopupAll();
        for (int i = 0; i < 60; i++) b._host.Runtime.RunFrame(FrameDelta);
        int idleAllocating = 0;
        long idleBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            b._host.Runtime.RunFrame(FrameDelta);
            if (GC.GetAllocatedBytesForCurrentThread() != before) idleAllocating++;
        }
        idleBytes = GC.GetAllocatedBytesForCurrentThread() - idleBytes;
        // For comparison: what the scene allocates with no popup open.
        Console.WriteLine($"The same scene without the popup: {idleBytes / (double)Frames:0.##} B/frame, {idleAllocating} of {Frames} frames allocated");
        // Requests that never get an answer: the frames go on at their pace.
        var online = OnlineManager.instance;
        for (int i = 0; i < 20; i++)
        {
            online.PostScoreAndGetRanking(null);
            online.GetMyMailBox(null);
            online.GetDailyReward(null, null);
        }
        double slowest = 0;
        for (int i = 0; i < 600; i++)
        {
            var frame = Stopwatch.StartNew();
            b._host.Runtime.RunFrame(FrameDelta);
            slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"600 frames with {online.requestsUnderWay} requests in flight: slowest frame {slowest:0.00} ms");
        b.Cleanup();
    }

    private static void Time(string what, int runs, Action action)
    {
        action();
        double slowest = 0;
        var all = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++)
        {
            var one = Stopwatch.StartNew();
            action();
            slowest = Math.Max(slowest, one.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"{what}: {all.Elapsed.TotalMilliseconds / runs:0.00} ms on average, {slowest:0.00} ms at most");
    }
}

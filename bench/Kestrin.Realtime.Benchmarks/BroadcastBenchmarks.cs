/*
 * Measures one broadcast from the channel's call until the last byte has been read on the far
 * side. Setup opens a loopback socket pair for each member, runs a server connection on one end
 * and starts a read loop on the other. The benchmark and the read loops meet in two shared fields:
 * a countdown of unread bytes, and a completion source that is completed by the loop taking the
 * count to zero. Cleanup cancels the loops before it disposes their sockets.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Kestrin.Realtime.Chat;
using Kestrin.Realtime.Net;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kestrin.Realtime.Benchmarks;

/// <summary>One chat line to every member of a channel over loopback, timed until the last peer has read it.</summary>
[MemoryDiagnoser]
public class BroadcastBenchmarks
{
    private static readonly byte[] Line = "{\"type\":\"chat\",\"from\":\"player1234\",\"msg\":\"m:1234567890123 hello everyone\"}"u8.ToArray();

    private readonly List<Socket> _sockets = new();
    private ChatChannel _channel;
    private CancellationTokenSource _stop;
    private int _waiting;
    private TaskCompletionSource _allRead;

    [Params(256, 2048)]
    public int Members { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _stop = new CancellationTokenSource();
        _channel = new ChatChannel(1, 1);
        var limits = new ConnectionLimits(4096, 4096, TimeSpan.FromSeconds(10), 100, 100, TimeSpan.Zero, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(10), 3);
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(Members);
        for (int i = 0; i < Members; i++)
        {
            var peer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            peer.Connect(listener.LocalEndPoint!);
            Socket server = listener.Accept();
            _sockets.Add(peer);
            _sockets.Add(server);
            var connection = new RealtimeConnection(i, server, limits, NullLogger.Instance, "bench");
            _ = Task.Run(() => connection.RunAsync((_, _, _) => { }));
            _channel.Add(connection);
            _ = ReadAsync(peer);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop.Cancel();
        foreach (Socket s in _sockets) s.Dispose();
    }

    [Benchmark]
    public void BroadcastOneLine()
    {
        // Both fields are set before the broadcast, since a peer may read its copy while others
        // are still being sent. The count is in bytes: 256 members times a 74-byte line gives
        // 18944.
        _allRead = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _waiting, Members * Line.Length);
        _channel.Broadcast(Line);
        _allRead.Task.Wait();
    }

    private async Task ReadAsync(Socket peer)
    {
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                int read = await peer.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                if (read == 0) return;
                // Counting bytes rather than reads keeps the sum right when TCP delivers a line in
                // pieces; the read that brings it to exactly zero releases the benchmark.
                if (Interlocked.Add(ref _waiting, -read) == 0) _allRead.TrySetResult();
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }
}

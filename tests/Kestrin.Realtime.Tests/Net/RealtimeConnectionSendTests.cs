/*
 * Drives RealtimeConnection over a real loopback socket pair to check its sending side: order,
 * whole messages, closing after the last message, and dropping a peer that does not read.
 * PairAsync supplies the sockets, and ReadAll plays the peer by collecting the thread and sequence
 * number of each message until the connection ends.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Kestrin.Realtime.Net;
using Kestrin.Realtime.Protocol.Framing;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Kestrin.Realtime.Tests.Net;

public class RealtimeConnectionSendTests
{
    [Theory]
    [InlineData(false)] // the peer reads all along: most sends go straight to the kernel
    [InlineData(true)]  // the peer reads only later: sends queue behind a pending write and go out batched
    public async Task Messages_sent_from_several_threads_arrive_whole_and_in_order_per_thread_then_the_connection_closes(bool peerStartsLate)
    {
        // The queue limit below is 4 * 3000 + 1 = 12001, room for all messages and the closing
        // one, so no send is refused even while the peer reads nothing.
        const int threads = 4, perThread = 3000;
        (Socket server, Socket peer) = await PairAsync();
        using (peer)
        {
            var limits = new ConnectionLimits(4096, threads * perThread + 1, TimeSpan.FromSeconds(20), 100, 100,
                TimeSpan.Zero, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(10), 3);
            var connection = new RealtimeConnection(1, server, limits, NullLogger.Instance, "test");
            var closed = new TaskCompletionSource();
            connection.Closed += _ => closed.TrySetResult();

            Task<List<(int Thread, int N)>> reading = peerStartsLate ? null : Task.Run(() => ReadAll(peer));
            Task[] senders = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
            {
                // Each thread numbers its own messages from 0, and the padding of 0 to 49
                // characters varies their length, so message borders fall at changing places in
                // the peer's reads.
                for (int n = 0; n < perThread; n++)
                    Assert.True(connection.Send(Encoding.UTF8.GetBytes($"{{\"type\":\"x\",\"t\":{t},\"n\":{n},\"pad\":\"{new string('p', n % 50)}\"}}")));
            })).ToArray();
            await Task.WhenAll(senders);
            connection.SendAndClose(Encoding.UTF8.GetBytes("{\"type\":\"x\",\"t\":-1,\"n\":0}"));
            // In the late case the reader starts only now, after all sends and the close request,
            // so what is still queued must be delivered before the socket closes.
            reading ??= Task.Run(() => ReadAll(peer));

            List<(int Thread, int N)> got = await reading.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(threads * perThread + 1, got.Count);
            Assert.Equal((-1, 0), got[^1]); // the closing message comes after everything queued before it
            // Only the order within one thread is fixed; messages of different threads may mix
            // freely.
            for (int t = 0; t < threads; t++)
                Assert.Equal(Enumerable.Range(0, perThread), got.Where(m => m.Thread == t).Select(m => m.N));
            await closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.False(connection.Send(Encoding.UTF8.GetBytes("{\"type\":\"late\"}")));
        }
    }

    [Fact]
    public async Task A_peer_that_stops_reading_is_dropped_once_its_queue_is_full()
    {
        (Socket server, Socket peer) = await PairAsync();
        using (peer)
        {
            // Small buffers on both sides let the kernel absorb only a little, so the queue of 8
            // messages soon fills.
            peer.ReceiveBufferSize = 4096;
            var limits = new ConnectionLimits(4096, 8, TimeSpan.FromSeconds(20), 100, 100,
                TimeSpan.Zero, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(10), 3);
            var connection = new RealtimeConnection(1, server, limits, NullLogger.Instance, "test");
            byte[] big = Encoding.UTF8.GetBytes("{\"type\":\"x\",\"pad\":\"" + new string('p', 4000) + "\"}");
            int accepted = 0;
            while (connection.Send(big) && accepted < 100_000) accepted++;
            Assert.True(connection.IsClosed);
            // At least 8 were accepted because the queue alone holds that many. Staying below
            // 100,000 shows that the loop ended on a refused send, not on its own limit.
            Assert.InRange(accepted, 8, 100_000 - 1);
        }
    }

    private static List<(int Thread, int N)> ReadAll(Socket peer)
    {
        var framer = new JsonObjectStreamReader(1 << 16);
        var got = new List<(int, int)>();
        var buffer = new byte[8192];
        int read;
        // Receive returns 0 once the other side has closed in an orderly way, which ends the loop.
        // One read may hold several objects or part of one, so the framer keeps the remainder for
        // the next round.
        while ((read = peer.Receive(buffer)) > 0)
        {
            framer.Write(buffer.AsSpan(0, read));
            while (framer.TryRead(out ReadOnlyMemory<byte> json))
            {
                using JsonDocument doc = JsonDocument.Parse(json);
                got.Add((doc.RootElement.GetProperty("t").GetInt32(), doc.RootElement.GetProperty("n").GetInt32()));
            }
        }
        return got;
    }

    private static async Task<(Socket Server, Socket Peer)> PairAsync()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var peer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // The accept is started before the connect, and both ends are then awaited. The listener
        // can go afterwards, because the accepted socket does not depend on it.
        Task<Socket> accept = listener.AcceptAsync();
        await peer.ConnectAsync(listener.LocalEndPoint!);
        Socket server = await accept;
        // A small send buffer makes writes to a peer that is not reading stall early, which is
        // what puts messages in the queue.
        server.SendBufferSize = 16 * 1024;
        return (server, peer);
    }
}

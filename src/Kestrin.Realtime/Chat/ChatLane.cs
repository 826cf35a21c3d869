using System.Diagnostics;
using Kestrin.Realtime.Net;

namespace Kestrin.Realtime.Chat;

/// <summary>
/// A share of one channel's members with its own line queue, drained by one thread-pool worker at a time: the lanes of a big
/// channel send in parallel, each member always hears its lane's lines in the order they were said, and lines that piled up
/// while the lane was busy go to each member as one write. With a <see cref="ChatFlusher"/>, a lane that wrote less than a
/// window ago waits for the window's end, so a busy room's lines go out a window's worth at a time.
/// </summary>
internal sealed class ChatLane : IThreadPoolWorkItem
{
    // Lines joined into one write stay within one socket send of the connection's writer.
    private const int MaxBatchBytes = 16 * 1024;

    private readonly object _gate = new();
    private readonly Queue<byte[]> _lines = new();
    private readonly ChatFlusher _flusher;
    private RealtimeConnection[] _members = [];
    private bool _scheduled;
    private long _lastWrite = long.MinValue / 2;

    public ChatLane(ChatFlusher flusher = null) => _flusher = flusher;

    public void Add(RealtimeConnection c)
    {
        lock (_gate)
        {
            if (Array.IndexOf(_members, c) >= 0) return;
            Volatile.Write(ref _members, MemberArray.With(_members, c));
        }
    }

    public bool Remove(RealtimeConnection c)
    {
        lock (_gate)
        {
            int i = Array.IndexOf(_members, c);
            if (i < 0) return false;
            Volatile.Write(ref _members, MemberArray.Without(_members, i));
            return true;
        }
    }

    /// <summary>Queues one prepared line for the lane's members.</summary>
    public void Post(byte[] line)
    {
        lock (_gate)
        {
            if (_members.Length == 0) return;
            _lines.Enqueue(line);
            if (_scheduled) return;
            _scheduled = true;
            if (_flusher != null)
            {
                long next = _lastWrite + _flusher.WindowTicks;
                if (Stopwatch.GetTimestamp() < next)
                {
                    _flusher.Schedule(this, next);
                    return;
                }
            }
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public void Execute()
    {
        while (true)
        {
            byte[] message;
            lock (_gate)
            {
                if (_lines.Count == 0)
                {
                    _scheduled = false;
                    return;
                }
                message = TakeBatch();
                if (_flusher != null) _lastWrite = Stopwatch.GetTimestamp();
            }
            foreach (RealtimeConnection c in Volatile.Read(ref _members)) c.Send(message);
        }
    }

    /// <summary>The next line, or the next lines joined (the game reads a stream of objects, so that is the same on the wire).</summary>
    private byte[] TakeBatch()
    {
        byte[] first = _lines.Dequeue();
        if (_lines.Count == 0 || first.Length + _lines.Peek().Length > MaxBatchBytes) return first;
        int total = first.Length, count = 1;
        foreach (byte[] next in _lines)
        {
            if (total + next.Length > MaxBatchBytes) break;
            total += next.Length;
            count++;
        }
        var batch = new byte[total];
        first.CopyTo(batch, 0);
        int used = first.Length;
        for (int i = 1; i < count; i++)
        {
            byte[] next = _lines.Dequeue();
            next.CopyTo(batch, used);
            used += next.Length;
        }
        return batch;
    }
}

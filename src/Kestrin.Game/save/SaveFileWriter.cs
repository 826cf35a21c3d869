namespace Kestrin.Game.Save;

/// <summary>
/// Writes the save file on a thread of its own so that no frame waits on the disk. Records are written in the
/// order they were handed in; a record still waiting when a newer one arrives is dropped for it. A record waits
/// until no newer one came for a short settling time (at most a longer bound after the first waiting one), so a
/// burst of purchases costs one write and each is on the disk well within a second. <see cref="Flush"/> writes at
/// once and waits for the last one (the game calls it when quitting). A failed write is kept for the game to tell
/// the player; the next save tries again.
/// </summary>
public sealed class SaveFileWriter : IDisposable
{
    private readonly SaveFileStore _store;
    private readonly object _lock = new();
    // Held around each disk write so a store is used by one thread at a time, also for a save after closing.
    private readonly object _writeLock = new();
    private Thread _thread;
    private byte[] _pending;
    // A record handed in as its plain UTF-8 text, encoded on the writer's thread (the encryption is not the frame's work).
    private byte[] _pendingText;
    private int _handedIn;
    private int _done;
    private bool _stopping;
    private Exception _lastError;
    private int _errorCount;
    // A flush in progress wants everything up to this hand-in written without settling.
    private int _flushTarget;
    private readonly TimeSpan _settle, _settleBound;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private TimeSpan _firstWaiting, _lastHandedIn;

    /// <summary>The settling time of a waiting record when none is given.</summary>
    public static readonly TimeSpan DefaultSettle = TimeSpan.FromMilliseconds(200);

    /// <summary>The longest a record waits while newer ones keep arriving, when none is given.</summary>
    public static readonly TimeSpan DefaultSettleBound = TimeSpan.FromMilliseconds(600);

    public SaveFileWriter(SaveFileStore store, TimeSpan? settle = null, TimeSpan? settleBound = null)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _settle = settle ?? DefaultSettle;
        _settleBound = settleBound ?? (settle is { } given && given > DefaultSettleBound ? given : DefaultSettleBound);
    }

    public SaveFileStore Store => _store;

    /// <summary>Records handed in so far.</summary>
    public int HandedIn { get { lock (_lock) return _handedIn; } }

    /// <summary>Writes that failed so far; the game compares it with the count it last saw.</summary>
    public int ErrorCount { get { lock (_lock) return _errorCount; } }

    /// <summary>What the latest failed write threw (null before any failed).</summary>
    public Exception LastError { get { lock (_lock) return _lastError; } }

    /// <summary>True while a handed-in record is not yet on the disk (or failed).</summary>
    public bool Busy { get { lock (_lock) return _done < _handedIn; } }

    /// <summary>Hands a record (already encoded) to the writer and returns at once; once closed, it writes before returning.</summary>
    public void Save(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        HandIn(encoded, null);
    }

    /// <summary>Hands a record as its plain UTF-8 text; it is encoded and written on the writer's thread. Otherwise as <see cref="Save(byte[])"/>.</summary>
    public void SavePlain(byte[] utf8Record)
    {
        ArgumentNullException.ThrowIfNull(utf8Record);
        HandIn(null, utf8Record);
    }

    private void HandIn(byte[] encoded, byte[] text)
    {
        lock (_lock)
        {
            if (_stopping)
            {
                // The game is ending: nothing draws any more, and the record must not be lost.
                _handedIn++;
                _pending = encoded;
                _pendingText = text;
            }
            else
            {
                var now = _clock.Elapsed;
                if (_pending == null && _pendingText == null) _firstWaiting = now;
                _lastHandedIn = now;
                _pending = encoded;
                _pendingText = text;
                _handedIn++;
                if (_thread == null)
                {
                    _thread = new Thread(Run) { IsBackground = true, Name = "Save file writer" };
                    _thread.Start();
                }
                Monitor.PulseAll(_lock);
                return;
            }
        }
        WriteNext();
    }

    /// <summary>Waits until every record handed in so far was written or failed; false when the time ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_lock)
        {
            int target = _handedIn;
            _flushTarget = Math.Max(_flushTarget, target);
            Monitor.PulseAll(_lock);
            while (_done < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lock, left);
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (_lock)
            {
                while (_pending == null && _pendingText == null && !_stopping) Monitor.Wait(_lock);
                if (_pending == null && _pendingText == null) return;
                // Settle: a newer record soon after replaces this one, so a burst becomes one write.
                while ((_pending != null || _pendingText != null) && !_stopping && _flushTarget <= _done)
                {
                    var now = _clock.Elapsed;
                    var due = _lastHandedIn + _settle;
                    var bound = _firstWaiting + _settleBound;
                    if (bound < due) due = bound;
                    if (now >= due) break;
                    Monitor.Wait(_lock, due - now);
                }
            }
            WriteNext();
        }
    }

    // Writes the latest waiting record, which stands for every record handed in before it.
    private void WriteNext()
    {
        lock (_writeLock)
        {
            byte[] record;
            byte[] text;
            int upTo;
            lock (_lock)
            {
                if (_pending == null && _pendingText == null) return;
                record = _pending;
                text = _pendingText;
                upTo = _handedIn;
                _pending = null;
                _pendingText = null;
            }
            Exception error = null;
            try { _store.WriteEncoded(record ?? _store.EncodeUtf8(text)); }
            catch (Exception e) { error = e; }
            lock (_lock)
            {
                if (error != null) { _lastError = error; _errorCount++; }
                _done = Math.Max(_done, upTo);
                Monitor.PulseAll(_lock);
            }
        }
    }

    /// <summary>Writes what is still waiting (for at most the time given), then stops the thread.</summary>
    public void Dispose() => Close(TimeSpan.FromSeconds(10));

    /// <summary>Flushes for at most the time given and stops; false when a write was still running.</summary>
    public bool Close(TimeSpan timeout)
    {
        bool flushed = Flush(timeout);
        Thread thread;
        lock (_lock)
        {
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_lock);
        }
        return (thread == null || thread.Join(flushed ? timeout : TimeSpan.Zero)) && flushed;
    }
}

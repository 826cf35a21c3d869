using System.Text;

namespace Kestrin.Realtime.Protocol.Framing;

/// <summary>Cuts a TCP byte stream of back-to-back compact JSON objects into whole objects, whatever the read boundaries.</summary>
/// <remarks>
/// The realtime messages carry no length prefix or separator, so a read may hold half an object or several.
/// Bytes are buffered until an object's closing brace; the scan state is kept between writes so every byte is looked at once.
/// Bytes outside any object (stray whitespace, garbage) are dropped. Not thread-safe: one reader per connection.
/// </remarks>
public sealed class JsonObjectStreamReader
{
    /// <summary>The default cap on one object's size in bytes.</summary>
    public const int DefaultMaxObjectBytes = 16 * 1024;

    private byte[] _buffer;
    private int _start;      // first byte of the current object (or of unscanned data at top level)
    private int _scan;       // next byte to scan
    private int _end;        // end of buffered data
    private int _depth;      // nesting of { and [ inside the current object
    private bool _inString;
    private bool _escape;
    private bool _inObject;
    private int _consumed;   // bytes handed out by the last TryRead, released on the next call

    /// <summary>Creates a reader that refuses objects larger than <paramref name="maxObjectBytes"/>.</summary>
    public JsonObjectStreamReader(int maxObjectBytes = DefaultMaxObjectBytes)
    {
        if (maxObjectBytes < 2) throw new ArgumentOutOfRangeException(nameof(maxObjectBytes));
        MaxObjectBytes = maxObjectBytes;
        // Small to start (most messages are short, and a server holds thousands of readers); grows up to the limit.
        _buffer = new byte[Math.Min(maxObjectBytes, 512)];
    }

    /// <summary>The largest object, in bytes, this reader accepts.</summary>
    public int MaxObjectBytes { get; }

    /// <summary>True once an object grew past <see cref="MaxObjectBytes"/>; the stream cannot be resynchronised and should be closed.</summary>
    public bool IsOverLimit { get; private set; }

    /// <summary>Bytes buffered but not yet returned as an object.</summary>
    public int PendingBytes => _end - _start - _consumed;

    /// <summary>Appends received bytes. Memory returned by an earlier <see cref="TryRead(out ReadOnlyMemory{byte})"/> becomes invalid.</summary>
    public void Write(ReadOnlySpan<byte> data)
    {
        if (IsOverLimit || data.IsEmpty) return;
        Release();
        if (_end + data.Length > _buffer.Length)
        {
            Compact();
            if (_end + data.Length > _buffer.Length)
            {
                int size = _buffer.Length;
                while (size < _end + data.Length) size *= 2;
                Array.Resize(ref _buffer, size);
            }
        }
        data.CopyTo(_buffer.AsSpan(_end));
        _end += data.Length;
    }

    /// <summary>Returns the next complete object as UTF-8 bytes (valid until the next call or write), or false when none is complete.</summary>
    public bool TryRead(out ReadOnlyMemory<byte> json)
    {
        json = default;
        if (IsOverLimit) return false;
        Release();
        byte[] buf = _buffer;
        while (_scan < _end)
        {
            byte b = buf[_scan];
            if (!_inObject)
            {
                if (b == (byte)'{')
                {
                    _inObject = true;
                    _depth = 1;
                    _start = _scan;
                }
                else
                {
                    // Not inside an object: nothing before the next brace can belong to a message.
                    _start = _scan + 1;
                }
                _scan++;
                continue;
            }

            _scan++;
            if (_inString)
            {
                if (_escape) _escape = false;
                else if (b == (byte)'\\') _escape = true;
                else if (b == (byte)'"') _inString = false;
            }
            else if (b == (byte)'"') _inString = true;
            else if (b == (byte)'{' || b == (byte)'[') _depth++;
            else if ((b == (byte)'}' || b == (byte)']') && --_depth == 0)
            {
                _inObject = false;
                int length = _scan - _start;
                if (length > MaxObjectBytes) return Overflow();
                json = new ReadOnlyMemory<byte>(buf, _start, length);
                _consumed = length;
                return true;
            }

            if (_scan - _start > MaxObjectBytes) return Overflow();
        }
        if (!_inObject) { _start = _scan; }
        return false;
    }

    /// <summary>Returns the next complete object decoded as UTF-8 text, or false when none is complete.</summary>
    public bool TryRead(out string json)
    {
        if (TryRead(out ReadOnlyMemory<byte> bytes))
        {
            json = Encoding.UTF8.GetString(bytes.Span);
            return true;
        }
        json = null;
        return false;
    }

    /// <summary>Forgets all buffered bytes and a past overflow, as for a new connection.</summary>
    public void Reset()
    {
        _start = _scan = _end = _depth = _consumed = 0;
        _inString = _escape = _inObject = IsOverLimit = false;
    }

    private bool Overflow()
    {
        IsOverLimit = true;
        _start = _scan = _end = _consumed = 0;
        return false;
    }

    private void Release()
    {
        if (_consumed == 0) return;
        _start += _consumed;
        _consumed = 0;
        if (_start == _end) _start = _scan = _end = 0;
    }

    private void Compact()
    {
        if (_start == 0) return;
        int keep = _end - _start;
        Buffer.BlockCopy(_buffer, _start, _buffer, 0, keep);
        _scan -= _start;
        _end = keep;
        _start = 0;
    }
}

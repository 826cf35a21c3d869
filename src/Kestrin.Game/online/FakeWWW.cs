using System.Collections;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Kestrin.Engine.Platform;

namespace Kestrin.Game.Online;

/// <summary>
/// One request to a game server. Constructing it sends the request on a background task and returns at once; a
/// timed sequence yields the wrapper itself to wait, and resumes on the frame after the reply has been read.
/// The main thread never waits on the network.
/// </summary>
public sealed partial class FakeWWW : IEnumerator
{
    private readonly Task<GameHttpReply> _task;
    private readonly DebugLog _log;
    private bool _finished;
    private string _text = "";
    private DateTimeOffset? _lastModified;
    private string _error;

    /// <summary>Starts a request through the game server client (GET, or a form POST when <paramref name="isPost"/> is set).</summary>
    /// <param name="credential">The account's credential for requests that act on an account; never logged.</param>
    public FakeWWW(OnlineManager manager, string address, bool isPost = false, string postData = null, AuthenticationHeaderValue credential = null)
        : this(manager.Transport, manager.Runtime.Platform, manager.Runtime.Log, address, isPost, postData, credential)
    {
    }

    internal FakeWWW(GameHttpTransport transport, PlatformServices platform, DebugLog log, string address, bool isPost, string postData, AuthenticationHeaderValue credential)
    {
        _log = log;
        this.address = address ?? "";
        // No connection: nothing is sent and the reply stays empty.
        if (platform.internetReachability == NetworkReachability.NotReachable)
        {
            _finished = true;
            return;
        }
        log.Log((isPost ? "POST " : "GET ") + MaskedAddress(this.address));
        if (!Uri.TryCreate(this.address, UriKind.Absolute, out var uri))
        {
            _task = Task.FromException<GameHttpReply>(new InvalidOperationException(
                this.address.Length == 0 || !this.address.Contains("://") ? "no server address is configured" : "the address is not absolute"));
            return;
        }
        if (transport == null)
        {
            _task = Task.FromException<GameHttpReply>(new ObjectDisposedException(nameof(OnlineManager), "the game server client is gone"));
            return;
        }
        // The whole exchange, name resolution included, runs off the main thread.
        _task = Task.Run(() => transport.SendAsync(uri, isPost, postData, credential));
    }

    /// <summary>The address requested (with its values; the debug log shows it with the password masked).</summary>
    public string address { get; }

    /// <summary>The body of the reply; the empty text until it has been read, and after a failed request.</summary>
    public string text
    {
        get
        {
            Finish();
            return _text;
        }
    }

    /// <summary>When the reply's content last changed, as the server says (null when it does not, or before the reply).</summary>
    public DateTimeOffset? lastModified
    {
        get
        {
            Finish();
            return _lastModified;
        }
    }

    /// <summary>True once the request has ended, with a reply or an error (at once when there is no connection).</summary>
    public bool isDone => _finished || _task == null || _task.IsCompleted;

    /// <summary>The request error (no route, refused connection or certificate, error status, time-out), or null.</summary>
    public string error
    {
        get
        {
            Finish();
            return _error;
        }
    }

    /// <summary>True while the sequence that yielded the wrapper must go on waiting.</summary>
    public bool keepWaiting => !isDone;

    object IEnumerator.Current => null;

    /// <summary>Called by the sequence runner once per frame: false when the request has ended.</summary>
    public bool MoveNext()
    {
        if (!isDone) return true;
        Finish();
        return false;
    }

    public void Reset() { }

    // Reads the finished task on the main thread, so the error line is written from there, once.
    private void Finish()
    {
        if (_finished || _task == null || !_task.IsCompleted) return;
        _finished = true;
        if (_task.IsCompletedSuccessfully)
        {
            _text = _task.Result?.Text ?? "";
            _lastModified = _task.Result?.LastModified;
            return;
        }
        var e = _task.Exception?.GetBaseException() ?? new TaskCanceledException();
        _error = $"{e.GetType().Name}: {e.Message}";
        _log.LogError($"Request error for {MaskedAddress(address)}: {_error}");
    }

    /// <summary>The address as the debug log shows it: every password value replaced by asterisks.</summary>
    public static string MaskedAddress(string address) => PasswordValue().Replace(address ?? "", "$1********");

    [GeneratedRegex("([?&]pw=)[^&]*")]
    private static partial Regex PasswordValue();
}

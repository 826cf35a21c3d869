using System.Diagnostics;
using System.Globalization;
using Kestrin.Desktop.Rendering;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// One line per presented frame, for finding where a slow frame's time went: its number, the active scene, the
/// time since the previous frame was shown, the update, draw and present stages, garbage collections and bytes
/// allocated during it, then what was drawn: quads, the area filled in whole screens (in all and by kind), textures uploaded and
/// font sizes rasterised, time the main thread spent compiling code, the pictures left out as hidden or off the screen, and those drawn from the unchanging back layer;
/// then the time spent waiting for the rasteriser to finish and for the frame's turn, the script's screenshot
/// capture left out of frame_ms (the capture is the script's business, not the game's), and whether the frame
/// was part of a scene load. Lines are formatted into a reused buffer, so logging itself allocates nothing per frame.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame\tscene\tframe_ms\tupdate_ms\tdraw_ms\tpresent_ms\tgc0\tgc1\tgc2\tallocated\tquads\tfill\tsprites\tparticles\ttrails\timages\ttexts\tmasks\tshaded\tuploads\tfonts\tjit_ms\tculled\tlayered\tfinish_ms\twait_ms\tshot_ms\tload";

    private readonly TextWriter _writer;
    private readonly char[] _line = new char[512];
    private long _lastPresented;
    private long _leftOut;
    private int _gc0, _gc1, _gc2;
    private long _allocated;
    private TimeSpan _jit;

    public FrameLog(TextWriter writer)
    {
        _writer = writer;
        _writer.WriteLine(Header);
        _gc0 = GC.CollectionCount(0);
        _gc1 = GC.CollectionCount(1);
        _gc2 = GC.CollectionCount(2);
        _allocated = GC.GetAllocatedBytesForCurrentThread();
        _jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    }

    /// <summary>Opens (or replaces) a frame log file.</summary>
    public static FrameLog Open(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new FrameLog(new StreamWriter(full, append: false) { AutoFlush = false });
    }

    /// <summary>Leaves time spent on something other than the game (a script's screenshot) out of the next frame.</summary>
    public void LeaveOut(long ticks)
    {
        if (ticks > 0) _leftOut += ticks;
    }

    /// <summary>Writes a frame's line.</summary>
    public void Write(int frame, string scene, in FrameStages stages, in RenderStats drawn)
    {
        long presented = stages.Presented;
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double frameMs = _lastPresented == 0 ? 0 : Ms(presented - _lastPresented - _leftOut);

        var span = _line.AsSpan();
        int n = 0;
        Append(span, ref n, frame);
        Tab(span, ref n);
        var name = (scene ?? "-").AsSpan();
        if (name.Length > 64) name = name[..64];
        name.CopyTo(span[n..]);
        n += name.Length;
        Tab(span, ref n); Append(span, ref n, frameMs);
        Tab(span, ref n); Append(span, ref n, Ms(stages.Update));
        Tab(span, ref n); Append(span, ref n, Ms(stages.Draw));
        Tab(span, ref n); Append(span, ref n, Ms(stages.Present));
        Tab(span, ref n); Append(span, ref n, gc0 - _gc0);
        Tab(span, ref n); Append(span, ref n, gc1 - _gc1);
        Tab(span, ref n); Append(span, ref n, gc2 - _gc2);
        Tab(span, ref n); Append(span, ref n, allocated - _allocated);
        Tab(span, ref n); Append(span, ref n, drawn.Quads);
        Tab(span, ref n); Append(span, ref n, drawn.Screens);
        double screen = drawn.TargetPixels > 0 ? drawn.TargetPixels : 1;
        Tab(span, ref n); Append(span, ref n, drawn.SpritePixels / screen);
        Tab(span, ref n); Append(span, ref n, drawn.ParticlePixels / screen);
        Tab(span, ref n); Append(span, ref n, drawn.TrailPixels / screen);
        Tab(span, ref n); Append(span, ref n, drawn.ImagePixels / screen);
        Tab(span, ref n); Append(span, ref n, drawn.TextPixels / screen);
        Tab(span, ref n); Append(span, ref n, drawn.MaskPixels / screen);
        Tab(span, ref n); Append(span, ref n, drawn.ShadedPixels / screen);
        Tab(span, ref n); Append(span, ref n, drawn.Uploads);
        Tab(span, ref n); Append(span, ref n, drawn.FontRasters);
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        Tab(span, ref n); Append(span, ref n, (jit - _jit).TotalMilliseconds);
        _jit = jit;
        Tab(span, ref n); Append(span, ref n, drawn.Culled);
        Tab(span, ref n); Append(span, ref n, drawn.Layered);
        Tab(span, ref n); Append(span, ref n, Ms(stages.Finish));
        Tab(span, ref n); Append(span, ref n, Ms(stages.Wait));
        Tab(span, ref n); Append(span, ref n, Ms(_leftOut));
        Tab(span, ref n); Append(span, ref n, stages.Loading ? 1 : 0);
        _writer.WriteLine(_line, 0, n);

        _lastPresented = presented;
        _leftOut = 0;
        _gc0 = gc0; _gc1 = gc1; _gc2 = gc2;
        // The log's own buffer flushes count against the next frame; they are rare and small.
        _allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void Tab(Span<char> s, ref int n) => s[n++] = '\t';

    private static void Append(Span<char> s, ref int n, long value)
    {
        value.TryFormat(s[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Append(Span<char> s, ref int n, double value)
    {
        value.TryFormat(s[n..], out int written, "0.00", CultureInfo.InvariantCulture);
        n += written;
    }

    public void Dispose() => _writer.Dispose();
}

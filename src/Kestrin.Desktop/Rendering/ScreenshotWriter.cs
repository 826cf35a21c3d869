using System.Collections.Concurrent;
using Kestrin.Desktop.Hosting;
using Raylib_cs;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// Turns screenshots read back from the graphics card into PNG files on one thread of its own, below the window's
/// threads, so encoding (far longer than a frame) never takes a core from the rasteriser while frames are drawn.
/// </summary>
public sealed class ScreenshotWriter : IDisposable
{
    private readonly BlockingCollection<(Raylib_cs.Image Image, string Path, TaskCompletionSource Done)> _queue = new();
    private Thread _thread;

    /// <summary>Queues the image (which the writer then owns and unloads); the task fails when the file cannot be written.</summary>
    public Task Write(Raylib_cs.Image image, string path)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (_thread == null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Screenshot writer" };
            _thread.Start();
        }
        _queue.Add((image, path, done));
        return done.Task;
    }

    private void Run()
    {
        BackgroundPriority.LowerCurrentThread();
        foreach (var (image, path, done) in _queue.GetConsumingEnumerable())
        {
            try
            {
                WritePng(image, path);
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        }
    }

    private static void WritePng(Raylib_cs.Image image, string full)
    {
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write the screenshot '{full}'.");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Lets the queued screenshots finish, then ends the thread.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread?.Join();
        _queue.Dispose();
    }
}

using System.Runtime.InteropServices;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// Lowers the calling thread below the window's threads, so work that may take its time (compiling ahead, writing
/// a screenshot's PNG) takes spare cores only and never slows the rasteriser's threads, which fill the cores while
/// a frame is drawn. On Linux the runtime ignores thread priorities, so the thread's nice value is raised instead.
/// </summary>
public static partial class BackgroundPriority
{
    private const int PrioProcess = 0; // with a thread id, setpriority changes that thread alone on Linux
    private const int Nicest = 19;

    /// <summary>Makes the calling thread yield to every normal thread; returns whether the system agreed.</summary>
    public static bool LowerCurrentThread()
    {
        try
        {
            if (OperatingSystem.IsLinux()) return SetPriority(PrioProcess, GetThreadId(), Nicest) == 0;
            Thread.CurrentThread.Priority = ThreadPriority.Lowest;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException) { return false; }
    }

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}

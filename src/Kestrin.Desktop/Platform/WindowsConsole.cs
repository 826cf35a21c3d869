using System.Runtime.InteropServices;

namespace Kestrin.Desktop.Platform;

/// <summary>
/// The Windows game is a windowed program, which gets no console of its own; started from a command prompt, it
/// writes --help, --version and command-line errors to that prompt's console instead.
/// </summary>
public static partial class WindowsConsole
{
    private const int ParentProcess = -1, StandardOutput = -11;

    /// <summary>Attaches to the console of the program that started this one, unless the output already goes somewhere.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (GetStdHandle(StandardOutput) != IntPtr.Zero) return;
            AttachConsole(ParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}

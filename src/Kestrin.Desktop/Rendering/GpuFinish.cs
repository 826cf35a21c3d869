using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// Waits until the graphics driver has finished every drawing command sent so far (OpenGL's glFinish). A software
/// renderer rasterises a frame only when it is flushed, so finishing it before the frame's deadline takes that
/// variable time out of the swap, which then shows the picture at the moment the pacer chose.
/// </summary>
public static unsafe class GpuFinish
{
    private static delegate* unmanaged<void> _finish;
    private static bool _looked;

    /// <summary>Whether the driver's glFinish was found (without it, frames are finished by the swap, as before).</summary>
    public static bool Available
    {
        get
        {
            Find();
            return _finish != null;
        }
    }

    /// <summary>Sends what is queued and waits for the driver to finish it; call with a current OpenGL context.</summary>
    public static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        Find();
        if (_finish != null) _finish();
    }

    private static void Find()
    {
        if (_looked) return;
        _looked = true;
        // Raylib's own loader keeps the entry points it loaded for the window's context, on every platform it exports them.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFinish", out var slot) && *(IntPtr*)slot != IntPtr.Zero)
        {
            _finish = (delegate* unmanaged<void>)*(IntPtr*)slot;
            return;
        }
        // glFinish is OpenGL 1.0, exported by the system's library itself.
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, "glFinish", out var entry))
            _finish = (delegate* unmanaged<void>)entry;
    }
}

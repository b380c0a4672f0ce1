using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvane.Rendering;

/// <summary>
/// Hands the queued drawing to the GPU without waiting (glFlush). Under Mesa's software
/// rasteriser the worker threads only start on a frame's triangles at a flush (or the swap):
/// the ground and sky are handed over early, so they fill while the rest of the frame is set
/// up. Each hand-over wakes every rasteriser thread and reloads the tiles, so a frame has one.
/// Raylib does not wrap glFlush, so it is looked up in the system's OpenGL library; where that
/// fails it is a no-op.
/// </summary>
static unsafe class Gpu
{
    static readonly delegate* unmanaged<void> flush = Resolve();

    public static void Submit()
    {
        if (flush == null) return;
        Rlgl.DrawRenderBatchActive();
        flush();
    }

    static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}

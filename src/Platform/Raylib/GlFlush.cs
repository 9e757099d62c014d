using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// OpenGL's glFlush, which raylib does not expose: it hands the draws sent so far to the driver at once. A software
/// renderer bins a frame's draws on the main thread and fills them on its worker threads only when the frame is
/// flushed; flushing part-way lets the workers fill the first meshes while the main thread is still sending the
/// rest. Where no OpenGL library can be found it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Load();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Load()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in libraries)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
                return (delegate* unmanaged<void>)flush;
        return null;
    }
}

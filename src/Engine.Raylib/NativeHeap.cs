using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system. The start-up frees much of what the native side allocated
/// while it ran (font bitmaps and atlases rasterised ahead, the graphics driver's shader compilations), but
/// glibc's allocator keeps freed memory mapped for later allocations, so it would stay resident for the whole run.
/// One trim, in the frame after the loading screen lifts, hands it back. Elsewhere (no glibc) it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (_unavailable) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without malloc_trim (musl): its allocator gives memory back by itself.
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

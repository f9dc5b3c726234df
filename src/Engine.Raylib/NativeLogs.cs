using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Where the native libraries' own messages go. Raylib's trace lines come into the game's log: its
/// warnings at info level (the host says in plain words what a failure means for the player, once), its
/// errors as errors; its info lines are dropped. ALSA's own error lines (a machine without a sound card
/// prints dozens while the sound device is probed) are dropped; the host reports the missing device.
/// </summary>
internal static unsafe class NativeLogs
{
    private static Logger? _log;
    private static bool _alsaQuiet;

    [ThreadStatic]
    private static bool _quietHere;

    /// <summary>Drops Raylib's warnings raised on this thread until disposed (its log level is shared by every thread).</summary>
    public static IDisposable QuietOnThisThread()
    {
        _quietHere = true;
        return new Quiet();
    }

    private sealed class Quiet : IDisposable
    {
        public void Dispose() => _quietHere = false;
    }

    public static void Route(Logger log)
    {
        _log = log;
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Silences ALSA's error printer, where ALSA is there (Linux).</summary>
    public static void QuietAlsa()
    {
        if (_alsaQuiet || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
        _alsaQuiet = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        if (_log is not { } log) return;
        var message = Format(text, args);
        // Raylib's levels: 4 warning, 5 error, 6 fatal.
        if (level >= 5) log.Error("Raylib: " + message);
        else if (level == 4 && !_quietHere) log.Info("Raylib: " + message);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return new string(format);
        // The arguments come as a C va_list; the C library's vsnprintf fills them in.
        var buffer = stackalloc byte[512];
        int written = vsnprintf(buffer, 512, format, args);
        return written < 0 ? new string(format) : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}

using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Watches the left mouse button of the X display from a thread of its own. Raylib reads the button once
/// a frame, so a press and release inside one frame (a quick click, a touchpad tap, <c>xdotool click 1</c>)
/// leave it looking as if nothing happened; this watch sees both and keeps them, in order, until the frame
/// takes them. It has its own connection to the display and listens to the raw button events of the input
/// extension (XInput 2), which every client may receive and which the server queues, so none is missed;
/// without that extension it asks for the button state about once a millisecond instead. It is off where
/// there is no X11 (Windows, macOS).
/// </summary>
internal sealed unsafe class X11PointerWatch : IDisposable
{
    private const uint Button1Mask = 1u << 8;

    private readonly ConcurrentQueue<bool> _changes = new();
    private readonly IntPtr _library;
    private readonly IntPtr _display;
    private readonly nuint _root;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> _queryPointer;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _closeDisplay;
    private readonly Thread _thread;
    private readonly RawEvents? _raw;
    private volatile bool _stop;

    private X11PointerWatch(IntPtr library, IntPtr display, nuint root, IntPtr queryPointer, IntPtr closeDisplay)
    {
        _raw = RawEvents.TrySelect(library, display, root);
        _library = library;
        _display = display;
        _root = root;
        _queryPointer = (delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)queryPointer;
        _closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)closeDisplay;
        Held = ReadHeld();
        _thread = new Thread(Watch) { IsBackground = true, Name = "Pointer watch" };
        _thread.Start();
    }

    /// <summary>The button as the watch saw it last.</summary>
    public bool Held { get; private set; }

    /// <summary>A watch on the display named by DISPLAY, or null where there is none (not X11, no libX11).</summary>
    public static X11PointerWatch? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(library, "XDefaultRootWindow", out var defaultRoot)
            || !NativeLibrary.TryGetExport(library, "XQueryPointer", out var query))
        {
            NativeLibrary.Free(library);
            return null;
        }
        var display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            NativeLibrary.Free(library);
            return null;
        }
        nuint root = ((delegate* unmanaged[Cdecl]<IntPtr, nuint>)defaultRoot)(display);
        return new X11PointerWatch(library, display, root, query, close);
    }

    /// <summary>The next press (true) or release (false) seen since the last call, oldest first.</summary>
    public bool TryTake(out bool held) => _changes.TryDequeue(out held);

    private bool ReadHeld()
    {
        nuint rootReturn, child;
        int rootX, rootY, x, y;
        uint mask;
        return _queryPointer(_display, _root, &rootReturn, &child, &rootX, &rootY, &x, &y, &mask) != 0 && (mask & Button1Mask) != 0;
    }

    private void Watch()
    {
        while (!_stop)
        {
            if (_raw is { } raw)
            {
                while (raw.TryNext(_display, out bool pressed)) Change(pressed);
            }
            else
            {
                Change(ReadHeld());
            }
            Thread.Sleep(1);
        }
    }

    private void Change(bool held)
    {
        if (held == Held) return;
        Held = held;
        _changes.Enqueue(held);
    }

    /// <summary>The raw button events of XInput 2 on the root window, read with libXi.</summary>
    private sealed class RawEvents
    {
        private const int GenericEvent = 35;
        private const int XIAllMasterDevices = 1;
        private const int XI_RawButtonPress = 15;
        private const int XI_RawButtonRelease = 16;

        private readonly IntPtr _xi;
        private readonly int _opcode;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _pending;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _nextEvent;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _getEventData;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> _freeEventData;

        private RawEvents(IntPtr xi, int opcode, IntPtr pending, IntPtr nextEvent, IntPtr getEventData, IntPtr freeEventData)
        {
            _xi = xi;
            _opcode = opcode;
            _pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)pending;
            _nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)nextEvent;
            _getEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)getEventData;
            _freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)freeEventData;
        }

        public static RawEvents? TrySelect(IntPtr x11, IntPtr display, nuint root)
        {
            if (!NativeLibrary.TryGetExport(x11, "XQueryExtension", out var queryExtension)
                || !NativeLibrary.TryGetExport(x11, "XPending", out var pending)
                || !NativeLibrary.TryGetExport(x11, "XNextEvent", out var nextEvent)
                || !NativeLibrary.TryGetExport(x11, "XGetEventData", out var getEventData)
                || !NativeLibrary.TryGetExport(x11, "XFreeEventData", out var freeEventData)
                || !NativeLibrary.TryGetExport(x11, "XFlush", out var flush))
                return null;
            if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
            if (!NativeLibrary.TryGetExport(xi, "XIQueryVersion", out var queryVersion)
                || !NativeLibrary.TryGetExport(xi, "XISelectEvents", out var selectEvents))
            {
                NativeLibrary.Free(xi);
                return null;
            }
            int opcode, firstEvent, firstError;
            var name = Marshal.StringToHGlobalAnsi("XInputExtension");
            int has = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int*, int*, int*, int>)queryExtension)(display, name, &opcode, &firstEvent, &firstError);
            Marshal.FreeHGlobal(name);
            int major = 2, minor = 2;
            if (has == 0 || ((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryVersion)(display, &major, &minor) != 0)
            {
                NativeLibrary.Free(xi);
                return null;
            }
            // XIEventMask: the device, the length of the mask in bytes and the mask, one bit per event type.
            byte* bits = stackalloc byte[4];
            bits[XI_RawButtonPress / 8] |= (byte)(1 << (XI_RawButtonPress % 8));
            bits[XI_RawButtonRelease / 8] |= (byte)(1 << (XI_RawButtonRelease % 8));
            var mask = stackalloc byte[16];
            *(int*)mask = XIAllMasterDevices;
            *(int*)(mask + 4) = 4;
            *(byte**)(mask + 8) = bits;
            if (((delegate* unmanaged[Cdecl]<IntPtr, nuint, byte*, int, int>)selectEvents)(display, root, mask, 1) != 0)
            {
                NativeLibrary.Free(xi);
                return null;
            }
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)flush)(display);
            return new RawEvents(xi, opcode, pending, nextEvent, getEventData, freeEventData);
        }

        /// <summary>The next press or release of the left button waiting on the connection, if any.</summary>
        public bool TryNext(IntPtr display, out bool pressed)
        {
            // XEvent is a union of 24 longs; as a generic event it is an XGenericEventCookie.
            byte* xevent = stackalloc byte[192];
            while (_pending(display) > 0)
            {
                _nextEvent(display, xevent);
                if (*(int*)xevent != GenericEvent || *(int*)(xevent + 32) != _opcode) continue;
                int evtype = *(int*)(xevent + 36);
                if (evtype is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
                if (_getEventData(display, xevent) == 0) continue;
                // XIRawEvent: the button number ("detail") follows the time, the device and the source.
                byte* data = *(byte**)(xevent + 48);
                int button = *(int*)(data + 56);
                _freeEventData(display, xevent);
                if (button != 1) continue;
                pressed = evtype == XI_RawButtonPress;
                return true;
            }
            pressed = false;
            return false;
        }

        public void Free() => NativeLibrary.Free(_xi);
    }

    public void Dispose()
    {
        if (_stop) return;
        _stop = true;
        _thread.Join();
        _closeDisplay(_display);
        _raw?.Free();
        NativeLibrary.Free(_library);
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Ends a frame's drawing and puts it on screen, in place of Raylib's EndDrawing (which swaps the buffers at once,
/// waits for the frame-rate cap, then polls input; the host now polls at the start of its frames).
///
/// A software rasteriser (Mesa's llvmpipe) starts on a frame's pixels only when the frame is flushed, and the swap
/// waits until they are done, so with an immediate swap the rasteriser idles while the main thread updates and the
/// main thread idles while the rasteriser works. When nothing holds the frame rate back (an uncapped run, or frames
/// that already take the cap's whole interval), the presenter hands the finished frame over with a flush and swaps it
/// in when the next frame is about to draw: the next frame's update runs meanwhile. When the cap leaves time to spare
/// the frame is swapped in at once, as before, so a picture never waits behind the next update and the cap.
/// </summary>
internal sealed unsafe class FramePresenter
{
    /// <summary>A frame that took at least this share of the cap's interval counts as held back by its own work.</summary>
    private const double BusyShare = 0.95;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _shownAt = double.NegativeInfinity;
    private delegate* unmanaged<void> _flush;
    private bool _looked;

    /// <summary>The frame rate the swaps are held to (0: as fast as frames come).</summary>
    public int TargetFps { get; set; }

    /// <summary>A frame has been handed over and waits for <see cref="ShowPending"/>.</summary>
    public bool Pending { get; private set; }

    /// <summary>
    /// Ends the frame being drawn: hands it over to be shown later when the last frame interval
    /// (<paramref name="lastFrameMilliseconds"/>, NaN for the first frame) says the frame rate is not held back by the
    /// cap, else shows it now. Returns the milliseconds spent showing it (the swap and the cap's wait), 0 when handed over.
    /// </summary>
    public double End(double lastFrameMilliseconds)
    {
        Rlgl.DrawRenderBatchActive();
        bool busy = TargetFps <= 0 ? !double.IsNaN(lastFrameMilliseconds) : lastFrameMilliseconds * TargetFps >= 1000.0 * BusyShare;
        if (busy && FlushFunction() is var flush && flush != null)
        {
            flush();
            Pending = true;
            return 0;
        }
        return Show();
    }

    /// <summary>Shows the frame handed over by the last <see cref="End"/>, if any; the milliseconds it took (0: none waited).</summary>
    public double ShowPending()
    {
        if (!Pending) return 0;
        double ms = Show(pacedAfterLateShow: false);
        // Shown only now, a whole interval into this frame (its update was long): nobody waited for it, and the frame being
        // made need not wait an interval after it either.
        _lateShow = TargetFps > 0 && _shownAt - _frameBegan >= 1.0 / TargetFps;
        return ms;
    }

    /// <summary>Notes that a new frame begins (before its update).</summary>
    public void BeginFrame()
    {
        _frameBegan = _clock.Elapsed.TotalSeconds;
        _lateShow = false;
    }

    private double _frameBegan = double.NegativeInfinity;
    private bool _lateShow;

    private double Show(bool pacedAfterLateShow = true)
    {
        double start = _clock.Elapsed.TotalSeconds;
        Pending = false;
        Rl.SwapScreenBuffer();
        double now = _clock.Elapsed.TotalSeconds;
        if (TargetFps > 0 && !(pacedAfterLateShow && _lateShow))
        {
            double next = _shownAt + 1.0 / TargetFps;
            if (next > now)
            {
                Rl.WaitTime(next - now);
                now = _clock.Elapsed.TotalSeconds;
            }
        }
        _shownAt = now;
        return (now - start) * 1000.0;
    }

    /// <summary>
    /// glFlush, from the pointer Raylib's GL loader keeps for it (filled when the window opens, so looked up on first
    /// use); null where there is none, and frames are then shown at once.
    /// </summary>
    private delegate* unmanaged<void> FlushFunction()
    {
        if (_looked) return _flush;
        _looked = true;
        if (NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var raylib) && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot))
            _flush = (delegate* unmanaged<void>)*(IntPtr*)slot;
        return _flush;
    }
}

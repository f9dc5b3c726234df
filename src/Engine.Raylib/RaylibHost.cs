using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Runs a runtime's frame loop in a desktop window through Raylib. Each frame: read the pointer
/// (the mouse), the wheel and the keys into <see cref="EngineRuntime.Input"/>, pass focus changes on,
/// set the screen size, then <see cref="EngineRuntime.Tick"/>, whose render step draws the 3D scene
/// (<see cref="SceneRenderer"/>, at the quality level's render scale) and then, at full sharpness, the overlay layers of the <see cref="DrawRegistry"/> in
/// sort order. The frame is put on screen by a <see cref="FramePresenter"/>, which, when nothing holds the frame rate
/// back, shows it only once the next frame's update has run, while its pixels were being made. Closing the window runs
/// the runtime's quit before the window goes.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private static IntPtr _probe;
    private readonly EngineRuntime _runtime;
    private readonly RaylibHostOptions _options;
    private readonly TextureCache _textures = new();
    private readonly FontCache _fonts;
    private readonly SceneRenderer _scene;
    private readonly RaylibOverlayPainter _overlay;
    private readonly IAudioBackend? _audioBackend;
    private readonly List<double> _frameTimes = new();
    private readonly List<IOverlayLayer> _layersInOrder = new();
    private readonly Stopwatch _phase = new();
    private readonly FramePresenter _presenter = new();
    private readonly CollectionHold _collectionHold;
    private double _lastInterval = double.NaN;
    private long _frameStarted;
    private const double LightFrameMilliseconds = 12;
    /// <summary>Past this much of a frame spent on the build, no font atlas is uploaded in it (one takes up to some 20 ms).</summary>
    private const double FontUploadFrameMilliseconds = 50;
    private string? _pendingTrace;
    private int _pendingTraceFrame;
    private double _drawMs, _presentMs;
    private const int SettlingFrames = 30;
    private long _drawAllocated;
    private int _drawAllocatedFrames;
    private int _appliedTargetFps = int.MinValue;
    private const double StallMilliseconds = 100;
    private const int TracedFrames = 90;
    private bool _focused = true;
    private double _longestFrame;
    private int _stalls;
    private TimeSpan _cpuAtFirstFrame;
    private double _wallAtFirstFrame;
    private Stopwatch? _wallClock;
    private X11PointerWatch? _pointerWatch;
    private bool _watchPressed;
    private bool _covered;
    private bool _disposed;

    /// <summary>Opens the window and the sound device. Throws <see cref="InvalidOperationException"/> when there is no display.</summary>
    public RaylibHost(EngineRuntime runtime, RaylibHostOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new RaylibHostOptions();
        if (!HasDisplay(out string why)) throw new InvalidOperationException(why);

        NativeLogs.Route(runtime.Log);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        // X11 refuses a window past 16 bits a side with an error that ends the process, and no screen is
        // near that size: the window opens hidden at no more than this and is then sized to the screen.
        Rl.InitWindow(Math.Min(_options.Width, LargestOpeningSide), Math.Min(_options.Height, LargestOpeningSide), _options.Title);
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no usable OpenGL 3.3 display?).");
        FitToMonitor();
        Rl.SetWindowMinSize(180, 320);
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape belongs to the game (back, close a window), not to closing the program.
        Rl.SetExitKey(KeyboardKey.Null);

        string fonts = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
        string? cache = runtime.Services.Find<Engine.Storage.AppPaths>()?.TemporaryCachePath;
        _fonts = new FontCache(runtime.Log, _options.FontPath ?? Path.Combine(fonts, "DejaVuSans.ttf"), _options.BoldFontPath ?? Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
            cache is null ? null : Path.Combine(cache, "fonts.txt"));
        _fonts.Prefetch();
        _scene = new SceneRenderer(runtime.Log, _textures);
        _overlay = new RaylibOverlayPainter(_fonts, _textures);
        _collectionHold = new CollectionHold(runtime.Log);

        if (runtime.Clock.TargetFrameRate < 0) runtime.Clock.TargetFrameRate = 60;
        runtime.Platform.SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        runtime.Platform.SetLinkOpener(OpenInBrowser);

        _audioBackend = OpenAudio();
        if (_audioBackend is not null) AudioSystem.Of(runtime).SetBackend(_audioBackend);
        _pointerWatch = X11PointerWatch.TryStart();

    }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Milliseconds from the start of the process to the first frame on screen.</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    /// <summary>
    /// Whether a desktop session is there to open a window on; Raylib crashes in InitWindow without one.
    /// On Linux its GLFW speaks X11 only (a Wayland desktop serves it through XWayland), so the X
    /// display named by DISPLAY must answer.
    /// </summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set): cannot open a window. Run it on a desktop, under xvfb-run, or with --headless."
                : "Only a Wayland display is set (WAYLAND_DISPLAY) and the window needs X11: enable XWayland so that DISPLAY is set, or run with --headless.";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open))
        {
            reason = "The X11 client library (libX11.so.6) is missing: cannot open a window. Install libx11-6, or run with --headless.";
            return false;
        }
        if (_probe != IntPtr.Zero) return true;
        unsafe
        {
            // A server that is resetting (its last client just left) refuses for a moment: ask again a few times.
            var connection = IntPtr.Zero;
            for (int attempt = 0; attempt < 8 && connection == IntPtr.Zero; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
            }
            if (connection == IntPtr.Zero)
            {
                reason = $"Cannot open the display '{display}': no X server answers there. Run it on a desktop, under xvfb-run, or with --headless.";
                return false;
            }
            // The probe's connection stays open for the life of the process: an X server without other clients
            // (Xvfb as xvfb-run starts it) resets when its last client leaves, and a window opened during that
            // reset finds no server.
            _probe = connection;
        }
        return true;
    }

    /// <summary>Runs frames until the window closes, the game quits, or the frame or time limit of the options is reached.</summary>
    public int Run()
    {
        int? frames = _options.Frames;
        if (_options.ScreenshotPath is not null && frames is null && _options.Seconds is null) frames = 30;
        RunLoop(frames, _options.Seconds);
        _presenter.ShowPending();
        TraceShown();
        if (!_runtime.IsQuitting) _runtime.Quit();
        LogFrameTimes();
        return FrameCount;
    }

    // The loop lives in its own method: see the executable's project file on loops and on-stack replacement.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunLoop(int? frames, double? seconds)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!Rl.WindowShouldClose() && !_runtime.IsQuitting)
        {
            double now = clock.Elapsed.TotalSeconds;
            _frameStarted = Stopwatch.GetTimestamp();
            _presenter.BeginFrame();
            bool lastFrame = (frames is { } f && FrameCount + 1 >= f) || (seconds is { } s && now >= s);
            ApplyTargetFps();
            // Raylib polls inside EndDrawing; the frames here end through the presenter, so input is polled as a frame begins.
            Rl.PollInputEvents();
            ReadInput();
            ReadFocus();
            _runtime.Platform.SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
            _runtime.Tick((float)(now - last), now, () => DrawFrame(lastFrame));
            if (FrameCount > 0) NoteFrame(_lastInterval = (now - last) * 1000.0);
            NoteStall((clock.Elapsed.TotalSeconds - now) * 1000.0);
            last = now;
            FrameCount++;
            if (FrameCount == 1)
            {
                using var process = Process.GetCurrentProcess();
                FirstFrameMilliseconds = (DateTime.Now - process.StartTime).TotalMilliseconds;
                _cpuAtFirstFrame = process.TotalProcessorTime;
                _wallAtFirstFrame = clock.Elapsed.TotalSeconds;
                _wallClock = clock;
                _runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"RaylibHost: first frame on screen {FirstFrameMilliseconds:F0} ms after the process started."));
            }
            if (lastFrame) break;
        }
    }

    /// <summary>Keeps the time since the last frame began (the frame interval the summary reports).</summary>
    private void NoteFrame(double ms)
    {
        _frameTimes.Add(ms);
        _longestFrame = Math.Max(_longestFrame, ms);
    }

    /// <summary>
    /// A frame that held the main thread past <see cref="StallMilliseconds"/> is logged with where its time went (the
    /// first few); with <see cref="RaylibHostOptions.TraceStart"/> so is each of the first frames, with the moment it was on screen.
    /// </summary>
    private void NoteStall(double ms)
    {
        int frame = FrameCount + 1;
        if (_options.TraceStart && frame <= TracedFrames)
        {
            string hidden = _covered ? ", all under a loading screen" : "";
            // A frame handed over to be shown later is logged when it is shown.
            _pendingTrace = string.Create(CultureInfo.InvariantCulture, $"{hidden}; it held the main thread {ms:F0} ms ({_runtime.LastFrame}).");
            _pendingTraceFrame = frame;
            if (!_presenter.Pending) TraceShown();
            return;
        }
        if (ms <= StallMilliseconds || ++_stalls > 10) return;
        _runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"RaylibHost: frame {frame} held the main thread {ms:F0} ms ({_runtime.LastFrame})."));
    }

    /// <summary>Logs the traced frame that waited to be shown, now that it is on screen.</summary>
    private void TraceShown()
    {
        if (_pendingTrace is not { } rest) return;
        _pendingTrace = null;
        using var process = Process.GetCurrentProcess();
        double since = (DateTime.Now - process.StartTime).TotalMilliseconds;
        _runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"RaylibHost: frame {_pendingTraceFrame} on screen {since:F0} ms after the process started{rest}"));
    }

    private void DrawFrame(bool lastFrame)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // The last frame, if it was handed over, goes on screen before this one draws (its pixels were made meanwhile).
        double shown = _presenter.ShowPending();
        if (FrameCount > 0) _presentMs += shown;
        TraceShown();
        _phase.Restart();
        Rl.BeginDrawing();
        try
        {
            int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
            var world = RenderWorld.Of(_runtime);
            var registry = _runtime.Services.Find<DrawRegistry>();
            var layers = OrderLayers(registry);
            // Under a layer that hides the whole screen (the loading screen) neither the scene nor lower layers are drawn.
            // Behind it, the second frame makes the renderer's targets and the third draws the scene once, so the driver's
            // first-use work (a software rasteriser's takes about 100 ms) is spread over frames before the scene shows.
            int covering = -1;
            for (int i = layers.Length - 1; i >= 0 && covering < 0; i--)
                if (layers[i].CoversScreen) covering = i;
            // The first frame a loading screen uncovers shows a new scene: its first use of the depth and soft-shadow
            // programs waits a frame, so not all of the driver's readying falls in one frame (the cover is still fading).
            _scene.DeferDepthPass = _covered && covering < 0;
            _covered = covering >= 0;
            // The start-up's loading screen is up from the first frame: the collector waits until it lifts.
            if (FrameCount == 0 && _covered) _collectionHold.Begin();
            else if (!_covered) _collectionHold.End();
            _scene.ResolutionFraction = _runtime.Platform.ResolutionFraction;
            if (covering < 0 || FrameCount == 2) _scene.Draw(world, registry, w, h);
            else
            {
                if (FrameCount == 1) _scene.PrepareTargets(world, w, h);
                // One more piece of first-use work a frame while hidden, not all on the first frame that shows the stage:
                // the renderer's (up to some 80 ms, so only in a frame the build has left light), then the fonts
                // rasterised ahead (not after a long build step: what is not uploaded here is uploaded at its first use).
                else if (FrameCount > 2)
                {
                    double spent = Stopwatch.GetElapsedTime(_frameStarted).TotalMilliseconds;
                    if (!(spent < LightFrameMilliseconds && _scene.WarmUpStep(world, w, h)) && spent < FontUploadFrameMilliseconds)
                        _fonts.UploadOneReady();
                }
                Rl.ClearBackground(Raylib_cs.Color.Black);
            }
            DrawOverlay(layers[Math.Max(covering, 0)..], w, h);
            if (lastFrame && _options.ScreenshotPath is { } path) SaveScreenshot(path);
        }
        finally
        {
            double drawn = _phase.Elapsed.TotalMilliseconds;
            double presented = _presenter.End(FrameCount > 0 ? _lastInterval : double.NaN);
            _textures.EndFrame();
            if (FrameCount > 0)
            {
                _drawMs += _phase.Elapsed.TotalMilliseconds - presented;
                _presentMs += presented;
            }
            // The first frames load fonts, shaders and meshes; what a settled frame's drawing allocates is counted after them.
            if (FrameCount >= SettlingFrames)
            {
                _drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
                _drawAllocatedFrames++;
            }
        }
    }

    /// <summary>
    /// The visible overlay layers by sort order, those of one order as they were added (as <see cref="DrawRegistry.LayersInOrder"/>
    /// gives them), into a list kept from frame to frame so that drawing allocates nothing.
    /// </summary>
    private ReadOnlySpan<IOverlayLayer> OrderLayers(DrawRegistry? registry)
    {
        _layersInOrder.Clear();
        if (registry is null) return [];
        var all = registry.Layers;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Visible) _layersInOrder.Add(all[i]);
        for (int i = 1; i < _layersInOrder.Count; i++)
        {
            var layer = _layersInOrder[i];
            int j = i - 1;
            for (; j >= 0 && _layersInOrder[j].SortOrder > layer.SortOrder; j--) _layersInOrder[j + 1] = _layersInOrder[j];
            _layersInOrder[j + 1] = layer;
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_layersInOrder);
    }

    private void DrawOverlay(ReadOnlySpan<IOverlayLayer> layers, int w, int h)
    {
        if (layers.IsEmpty) return;
        _overlay.Begin(w, h);
        foreach (var layer in layers)
        {
            try
            {
                layer.Draw(_overlay);
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, $"RaylibHost: overlay layer {layer.GetType().Name} failed");
            }
        }
        _overlay.End();
        _layersInOrder.Clear();
    }

    /// <summary>The screenshot of the options was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Writing the screenshot was tried and failed (the log says why).</summary>
    public bool ScreenshotFailed { get; private set; }

    private void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotFailed = true;
            _runtime.Log.Error($"RaylibHost: could not write the screenshot to {full}: {e.Message}");
            return;
        }
        // Read before the buffers swap: afterwards the back buffer holds nothing defined.
        var image = Rl.LoadImageFromScreen();
        bool ok = Rl.ExportImage(image, full);
        Rl.UnloadImage(image);
        ScreenshotWritten = ok;
        ScreenshotFailed = !ok;
        if (ok) _runtime.Log.Info($"RaylibHost: screenshot written to {full}");
        else _runtime.Log.Error($"RaylibHost: could not write the screenshot to {full}");
    }

    private void ApplyTargetFps()
    {
        int target = _options.Uncapped ? 0 : _runtime.Clock.TargetFrameRate;
        if (target == _appliedTargetFps) return;
        _appliedTargetFps = target;
        _presenter.TargetFps = target > 0 ? target : 0;
    }

    private void ReadInput()
    {
        var input = _runtime.Input;
        var position = Rl.GetMousePosition();
        bool buttonHeld = Rl.IsMouseButtonDown(MouseButton.Left);
        if (_pointerWatch is { } watch)
        {
            // The watch sees every press and release, also two inside one frame; the queue plays them a frame each.
            while (watch.TryTake(out bool pressed))
            {
                if (pressed && !_watchPressed && PointerInWindow(position))
                {
                    _watchPressed = true;
                    input.QueuePointer(position, true);
                }
                else if (!pressed && _watchPressed)
                {
                    _watchPressed = false;
                    input.QueuePointer(position, false);
                }
            }
            buttonHeld = _watchPressed;
        }
        input.SetPointer(position, buttonHeld, Rl.GetMouseWheelMove());
        // Raylib queues every key that went down since the last frame, also one already up again (a tap
        // shorter than a frame, which IsKeyDown no longer sees); the input state plays each of them.
        for (var pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
            if (KeyMap.ToKey((KeyboardKey)pressed) is { } key) input.QueueKeyPress(key);
        var held = new List<Key>();
        foreach (var (key, rk) in KeyMap.All)
            if (Rl.IsKeyDown(rk)) held.Add(key);
        string typed = "";
        for (int c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed()) typed += char.ConvertFromUtf32(c);
        input.SetKeys(held, typed);
    }

    /// <summary>A press counts when it lands in this window while it has the focus (a press elsewhere belongs to another window).</summary>
    private static bool PointerInWindow(Vector2 position) =>
        Rl.IsWindowFocused() && position.X >= 0 && position.Y >= 0 && position.X < Rl.GetScreenWidth() && position.Y < Rl.GetScreenHeight();

    private void ReadFocus()
    {
        // A window only counts as unfocused after its first frame, so start-up is not taken for a pause.
        if (FrameCount == 0) return;
        bool focused = Rl.IsWindowFocused() && !Rl.IsWindowMinimized();
        if (focused == _focused) return;
        _focused = focused;
        _runtime.Log.Info(focused ? "RaylibHost: the window has the focus again." : "RaylibHost: the window lost the focus.");
        if (focused)
        {
            _runtime.SetPaused(false);
            _runtime.SetFocus(true);
        }
        else
        {
            _runtime.SetFocus(false);
            _runtime.SetPaused(true);
        }
    }

    private IAudioBackend? OpenAudio()
    {
        if (!_options.Audio)
        {
            _runtime.Log.Info("RaylibHost: sound is off; the game runs silent.");
            return null;
        }
        NativeLogs.QuietAlsa();
        Rl.InitAudioDevice();
        if (Rl.IsAudioDeviceReady()) return new RaylibAudioBackend();
        _runtime.Log.Warning("RaylibHost: no sound device could be opened; the game runs silent.");
        AudioSystem.Of(_runtime).SetBackend(new SilentAudioBackend { Reported = true });
        return null;
    }

    /// <summary>The largest side the window opens with before it is fitted to the screen.</summary>
    internal const int LargestOpeningSide = 4096;

    /// <summary>
    /// Shrinks the window to fit the screen: the default size always, a size asked for exactly when it is
    /// larger than the screen (it is kept otherwise).
    /// </summary>
    private void FitToMonitor()
    {
        int monitor = Rl.GetCurrentMonitor();
        int mw = Rl.GetMonitorWidth(monitor), mh = Rl.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        if (_options.ExactSize && _options.Width <= mw && _options.Height <= mh)
        {
            if (_options.Width > LargestOpeningSide || _options.Height > LargestOpeningSide) Rl.SetWindowSize(_options.Width, _options.Height);
            return;
        }
        // Leave room for a title bar and a task bar.
        float fit = MathF.Min(1f, MathF.Min((mw - 40) / (float)_options.Width, (mh - 100) / (float)_options.Height));
        int w = Math.Max(180, (int)(_options.Width * fit)), h = Math.Max(320, (int)(_options.Height * fit));
        if (_options.ExactSize)
            _runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"RaylibHost: the window size {_options.Width}x{_options.Height} is larger than the screen ({mw}x{mh}); the window is {w}x{h}."));
        Rl.SetWindowSize(w, h);
        var origin = Rl.GetMonitorPosition(monitor);
        Rl.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + Math.Max(0, (mh - h) / 2));
    }

    private void LogFrameTimes()
    {
        if (_frameTimes.Count < 2) return;
        // The first frames load fonts and upload meshes; leave them out of the steady figure.
        var steady = _frameTimes.Skip(Math.Min(10, _frameTimes.Count / 4)).OrderBy(t => t).ToArray();
        double mean = steady.Average();
        double median = steady[steady.Length / 2];
        double p95 = steady[(int)(steady.Length * 0.95)];
        using var process = Process.GetCurrentProcess();
        double cpu = (process.TotalProcessorTime - _cpuAtFirstFrame).TotalSeconds;
        double wall = (_wallClock?.Elapsed.TotalSeconds ?? 0) - _wallAtFirstFrame;
        _runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"RaylibHost: {FrameCount} frames; frame time mean {mean:F2} ms, median {median:F2} ms, 95th percentile {p95:F2} ms ({1000.0 / mean:F0} fps), {_scene.DrawCalls} mesh draws of {_scene.VerticesDrawn} vertices in the last frame; per frame {_drawMs / (FrameCount - 1):F2} ms issuing draws, {_presentMs / (FrameCount - 1):F2} ms presenting (swap and frame-rate wait), {(_drawAllocatedFrames > 0 ? _drawAllocated / _drawAllocatedFrames : 0)} bytes allocated drawing; longest frame after the first {_longestFrame:F0} ms; CPU {cpu:F2} s over {wall:F2} s after the first frame."));
        LogDeviceMemory();
    }

    /// <summary>What the game keeps on the graphics device at the end (a software rasteriser keeps all of it in system memory).</summary>
    private void LogDeviceMemory()
    {
        var (meshes, vertices, vertexBytes, targetBytes) = _scene.Held();
        var (textures, textureBytes) = _textures.Held();
        var (atlases, atlasBytes) = _fonts.Held();
        const double Mb = 1024.0 * 1024.0;
        _runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"RaylibHost: on the device at the end: {meshes} meshes of {vertices} vertices ({vertexBytes / Mb:F1} MB), {textures} textures ({textureBytes / Mb:F1} MB), {atlases} glyph atlases ({atlasBytes / Mb:F1} MB), offscreen targets {targetBytes / Mb:F1} MB."));
    }

    private static bool OpenInBrowser(string url)
    {
        try
        {
            // The platform has already checked that this is an http(s) address; no shell is involved.
            var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url }, UseShellExecute = false };
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _collectionHold.End(giveBack: false);
        _pointerWatch?.Dispose();
        if (_audioBackend is not null)
        {
            AudioSystem.Of(_runtime).SetBackend(new SilentAudioBackend());
            _audioBackend.Dispose();
            Rl.CloseAudioDevice();
        }
        _scene.Dispose();
        _overlay.Unload();
        _fonts.Dispose();
        _textures.Dispose();
        Rl.CloseWindow();
    }
}

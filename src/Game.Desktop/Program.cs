using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Storage;
using Game.Desktop.Demos;
using Ravnix.Boot;

namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.Demo == "list")
        {
            foreach (var d in DemoCatalog.All) Console.WriteLine($"{d.Name,-10} {d.Description}");
            return 0;
        }

        IDemo? demo = null;
        if (options.Demo is { } demoName)
        {
            demo = DemoCatalog.Find(demoName);
            if (demo is null)
            {
                Console.Error.WriteLine($"No demo named '{demoName}'. Try --demo list.");
                return 2;
            }
        }

        var paths = AppPaths.Resolve(options.DataDir, GameInfo.ProductName);
        var log = new Logger();
        // The console shows warnings and errors; the log file keeps every line (--verbose prints them all).
        log.AddSink(new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning });
        var runtime = new EngineRuntime(log);
        var status = StorageStatus.Of(runtime);
        try
        {
            paths.EnsureCreated();
            // The methods a start compiles are recorded in the cache folder; the next start compiles them on
            // other cores ahead of the main thread, which then finds most of its start-up code ready.
            System.Runtime.ProfileOptimization.SetProfileRoot(paths.TemporaryCachePath);
            System.Runtime.ProfileOptimization.StartProfile(options.Demo is null ? "startup.jitprofile" : "demo.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs: it keeps what the player does in memory and tries again at every save.
            status.ReportFailure(paths.DataRoot, paths.DescribeFailure(e));
        }

        using var fileLog = RunLog.Open(paths.LogFile, log);
        InstallServices(runtime, paths);
        // SIGTERM and Ctrl+C close the game as the window's close button does: quit hooks, saves, closing lines.
        using var signals = QuitSignals.Register(runtime);
        log.Info($"{GameInfo.ProductName} {GameInfo.Version}, data folder '{paths.DataRoot}'.");

        try
        {
            if (options.Headless)
            {
                StartContent(runtime, demo, options, windowed: false);
                RunLog.MarkStarted(log);
                return RunHeadless(runtime, options);
            }
            return RunWindowed(runtime, options, demo);
        }
        catch (Exception e)
        {
            // Into the log this run opened, so the failed start can be read there; its console line says the same.
            log.Exception(e, "The game stopped");
            return 1;
        }
    }

    /// <summary>
    /// A window's share of each frame that start-up work may take while the loading screen shows: well under the
    /// 100 ms a frame may hold the main thread, so its spinner keeps turning.
    /// </summary>
    private static readonly TimeSpan StartupSlice = TimeSpan.FromMilliseconds(30);

    private static Task? _launch;

    /// <summary>A demo scene when one was asked for, else the game (in a window behind its loading screen, frame by frame).</summary>
    private static void StartContent(EngineRuntime runtime, IDemo? demo, CommandLine options, bool windowed)
    {
        if (demo is null)
        {
            if (!windowed)
            {
                GameApplication.Start(runtime);
                return;
            }
            _launch = GameApplication.Launch(runtime, StartupSlice);
            // A start that fails behind the loading screen ends the run as a failed start before the window did.
            _launch.ContinueWith(_ => runtime.RequestQuit("the start failed"), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            return;
        }
        var quality = RenderWorld.Of(runtime).Quality;
        int? level = null;
        if (options.Quality is { } name)
        {
            int index = quality.Levels.ToList().FindIndex(l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase));
            if (index < 0) runtime.Log.Warning($"No quality level named '{name}'; the demo runs at {quality.Current.Name}.");
            else level = index;
        }
        if (level is { } l) quality.SetQualityLevel(l);
        runtime.Services.Set(new DemoOptions(level, options.Boxes ?? 200));
        demo.Build(runtime);
    }

    /// <summary>The engine modules every run has, whatever the host: identity, folders, preferences, content.</summary>
    private static void InstallServices(EngineRuntime runtime, AppPaths paths)
    {
        runtime.Platform.ProductName = GameInfo.ProductName;
        runtime.Platform.Identifier = GameInfo.Identifier;
        runtime.Platform.Version = GameInfo.Version;
        runtime.Services.Set(paths);

        var status = StorageStatus.Of(runtime);
        var preferences = new PreferencesStore(paths.PreferencesFile, runtime.Log, status);
        runtime.Services.Set(preferences);
        runtime.Platform.Quitting += () => preferences.Save();
        runtime.Platform.PauseChanged += paused =>
        {
            if (paused) preferences.Save();
        };

        runtime.Services.Set<IContentLoader>(new ContentLoader(ContentLoader.DefaultRoot, runtime.Log));
    }

    // The frame loop lives in its own method: see the project file on loops and on-stack replacement.
    private static int RunHeadless(EngineRuntime runtime, CommandLine options)
    {
        var host = new HeadlessHost(runtime);
        int frames = host.RunRealtime(options.Frames, options.Seconds ?? (options.Frames is null ? 3 : null));
        runtime.Quit();
        runtime.Log.Info($"Headless run ended after {frames} frames.");
        return 0;
    }

    private static int RunWindowed(EngineRuntime runtime, CommandLine options, IDemo? demo)
    {
        if (!RaylibHost.HasDisplay(out string reason))
        {
            runtime.Log.Error(reason);
            return 1;
        }
        if (options.Screenshot is { } screenshot && OutputFile.WhyNotWritable(screenshot) is { } why)
        {
            runtime.Log.Error($"Cannot write the screenshot to '{screenshot}': {why}.");
            return 1;
        }

        var hostOptions = new RaylibHostOptions
        {
            Width = options.Width ?? 720,
            Height = options.Height ?? 1280,
            ExactSize = options.Width is not null,
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.Screenshot,
            Uncapped = options.Uncapped,
            TraceStart = options.Verbose,
        };
        RaylibHost host;
        try
        {
            host = new RaylibHost(runtime, hostOptions);
        }
        catch (InvalidOperationException e)
        {
            runtime.Log.Error(e.Message);
            return 1;
        }

        using (host)
        {
            // The window exists before the scene is built, so sources start on the real sound device.
            StartContent(runtime, demo, options, windowed: true);
            RunLog.MarkStarted(runtime.Log);
            host.Run();
        }
        if (_launch is { IsFaulted: true } failed)
        {
            runtime.Log.Exception(failed.Exception!.GetBaseException(), "The game stopped");
            return 1;
        }
        if (options.Screenshot is { } path && !host.ScreenshotWritten)
        {
            // The host has said why when the writing failed; a run that ended first never came to it.
            if (!host.ScreenshotFailed) runtime.Log.Error($"The run ended before its last frame; no screenshot was written to '{path}'.");
            return 1;
        }
        return 0;
    }
}

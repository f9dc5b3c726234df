using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Raylib;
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
        log.AddSink(new ConsoleLogSink());
        var runtime = new EngineRuntime(log);
        var status = runtime.Services.GetOrAdd(() => new StorageStatus(log));
        try
        {
            paths.EnsureCreated();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs: it keeps what the player does in memory and tries again at every save.
            status.ReportFailure(paths.DataRoot, $"the data folder '{paths.DataRoot}' cannot be created ({e.Message})");
        }

        using var fileLog = OpenLogFile(paths.LogFile, log);
        InstallServices(runtime, paths);
        log.Info($"{GameInfo.ProductName} {GameInfo.Version}, data folder '{paths.DataRoot}'.");

        if (options.Headless)
        {
            StartContent(runtime, demo);
            return RunHeadless(runtime, options);
        }
        return RunWindowed(runtime, options, demo);
    }

    /// <summary>A demo scene when one was asked for, else the game.</summary>
    private static void StartContent(EngineRuntime runtime, IDemo? demo)
    {
        if (demo is not null) demo.Build(runtime);
        else GameApplication.Start(runtime);
    }

    /// <summary>The engine modules every run has, whatever the host: identity, folders, preferences, content.</summary>
    private static void InstallServices(EngineRuntime runtime, AppPaths paths)
    {
        runtime.Platform.ProductName = GameInfo.ProductName;
        runtime.Platform.Identifier = GameInfo.Identifier;
        runtime.Platform.Version = GameInfo.Version;
        runtime.Services.Set(paths);

        var status = runtime.Services.GetOrAdd(() => new StorageStatus(runtime.Log));
        var preferences = new PreferencesStore(paths.PreferencesFile, runtime.Log, status);
        runtime.Services.Set(preferences);
        runtime.Platform.Quitting += () => preferences.Save();
        runtime.Platform.PauseChanged += paused =>
        {
            if (paused) preferences.Save();
        };

        runtime.Services.Set<IContentLoader>(new ContentLoader(ContentLoader.DefaultRoot, runtime.Log));
    }

    /// <summary>Starts this run's log file, keeping the previous run's beside it; a log that cannot be opened is not fatal.</summary>
    private static FileLogSink? OpenLogFile(string path, Logger log)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".previous.log"), overwrite: true);
            var sink = new FileLogSink(path);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No log file this run: {e.Message}");
            return null;
        }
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
            Console.Error.WriteLine(reason);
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
        };
        RaylibHost host;
        try
        {
            host = new RaylibHost(runtime, hostOptions);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (host)
        {
            // The window exists before the scene is built, so sources start on the real sound device.
            StartContent(runtime, demo);
            host.Run();
        }
        return 0;
    }
}

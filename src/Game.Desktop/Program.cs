using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Raylib;
using Game.Desktop.Demos;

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

        var log = new Logger();
        log.AddSink(new ConsoleLogSink());
        var runtime = new EngineRuntime(log);

        if (options.Headless)
        {
            demo?.Build(runtime);
            return RunHeadless(runtime, options);
        }
        return RunWindowed(runtime, options, demo);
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
            demo?.Build(runtime);
            host.Run();
        }
        return 0;
    }
}

using Engine.Diagnostics;
using Engine.Hosting;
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

        var log = new Logger();
        log.AddSink(new ConsoleLogSink());
        var runtime = new EngineRuntime(log);

        if (options.Demo is { } demoName)
        {
            var demo = DemoCatalog.Find(demoName);
            if (demo is null)
            {
                Console.Error.WriteLine($"No demo named '{demoName}'. Try --demo list.");
                return 2;
            }
            demo.Build(runtime);
        }

        if (!options.Headless)
        {
            Console.Error.WriteLine("Only --headless is available in this build.");
            return 1;
        }

        return RunHeadless(runtime, options);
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
}

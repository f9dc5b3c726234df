using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Storage;
using Ravnix.Features.SettingsUI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

namespace Bench;

/// <summary>
/// Windowed measurements of the desktop renderer against bench/RenderFloor, the same content drawn with
/// bare Raylib calls. The two programs run one after the other, alternating, for several rounds in one
/// run, so a machine whose load swings still gives a fair ratio. They need a display (run them under
/// xvfb-run or on a desktop) and build both programs in Release first unless --no-build is given.
/// </summary>
internal static partial class RenderRuns
{
    public const string Window = "720x1280";

    public static string Root { get; } = FindRoot();

    public static string Engine => Path.Combine(Root, "src", "Game.Desktop", "bin", "Release", "net10.0", "Waystation");

    /// <summary>The game as ./play builds it: Release, compiled ahead of time (scripts/publish-game.sh).</summary>
    public static string PlayedEngine => Path.Combine(Root, ".build", "game", "Waystation");

    /// <summary>Builds the game as ./play does; false when that fails.</summary>
    public static bool PreparePlayed()
    {
        var publish = Process.Start(new ProcessStartInfo("bash") { ArgumentList = { Path.Combine(Root, "scripts", "publish-game.sh") }, WorkingDirectory = Root, RedirectStandardOutput = true })!;
        publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode == 0) return true;
        Console.Error.WriteLine("Building the game for playing (scripts/publish-game.sh) failed.");
        return false;
    }

    public static string Floor => Path.Combine(Root, "bench", "RenderFloor", "bin", "Release", "net10.0", "RenderFloor");

    /// <summary>Builds both programs in Release unless asked not to; false when a build fails or there is no display.</summary>
    public static bool Prepare(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("These benchmarks open windows: run them under xvfb-run or on a desktop.");
            return false;
        }
        if (args.Contains("--no-build")) return true;
        foreach (string project in new[] { "src/Game.Desktop", "bench/RenderFloor" })
        {
            var build = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { "build", "-c", "Release", "-v", "q", "--nologo", project }, WorkingDirectory = Root, RedirectStandardOutput = true })!;
            build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0)
            {
                Console.Error.WriteLine($"Building {project} failed.");
                return false;
            }
        }
        return true;
    }

    public static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    public static string Option(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>One run of a program: what it printed.</summary>
    public static string Run(string program, params string[] args) => RunWith(null, program, args);

    /// <summary>One run of a program with <paramref name="environment"/> added to its environment: what it printed.</summary>
    public static string RunWith(IReadOnlyDictionary<string, string>? environment, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(program)! };
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(180_000)) process.Kill(entireProcessTree: true);
        _ = error.Result;
        return output;
    }

    /// <summary>A fresh data folder for one engine run, so no run leans on what another left behind.</summary>
    public static string DataDir(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "waystation-bench", name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// A fresh data folder whose only file is the settings record of a player who chose <paramref name="quality"/>
    /// (Low, Medium or High) with automatic quality off: the game then draws at that quality from its start on.
    /// </summary>
    public static string DataDir(string name, string quality)
    {
        string dir = DataDir(name);
        var level = Enum.Parse<GraphicsLevelType>(quality, ignoreCase: true);
        var settings = new SettingsData { AutoGraphic = false, GraphicsLevel = level, QualitySettings = (int)level };
        var paths = new AppPaths(dir);
        Directory.CreateDirectory(paths.PersistentDataPath);
        File.WriteAllText(Path.Combine(paths.PersistentDataPath, SaveDataIds.SETTINGS + BinaryDataFormatter.Extension), new BinaryDataFormatter().Serialize(settings));
        return dir;
    }

    public static double Median(this IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) * 0.5;
    }

    public static double MedianFrame(string output) => Number(MedianPattern(), output);

    public static double FirstFrame(string output) => Number(FirstFramePattern(), output);

    /// <summary>CPU seconds a minute of running costs, from the "CPU x s over y s" figure.</summary>
    public static double CpuPerMinute(string output)
    {
        var m = CpuPattern().Match(output);
        if (!m.Success) return double.NaN;
        double cpu = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), wall = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return wall > 0 ? cpu / wall * 60.0 : double.NaN;
    }

    /// <summary>
    /// When the frame that first showed the line holding <paramref name="marker"/> was on screen, in milliseconds
    /// since the process started: the first frame a --verbose run logs as on screen after that line and not all
    /// under a loading screen.
    /// </summary>
    public static double OnScreenAfter(string output, string marker)
    {
        bool seen = false;
        foreach (string line in output.Split('\n'))
        {
            if (!seen)
            {
                seen = line.Contains(marker, StringComparison.Ordinal);
                continue;
            }
            var m = OnScreenPattern().Match(line);
            if (m.Success && !line.Contains("under a loading screen", StringComparison.Ordinal)) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        return double.NaN;
    }

    public static string F(double v, string format = "F2") => v.ToString(format, CultureInfo.InvariantCulture);

    private static double Number(Regex pattern, string output)
    {
        var m = pattern.Match(output);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Waystation.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    [GeneratedRegex(@"median ([0-9.]+) ms")]
    private static partial Regex MedianPattern();

    [GeneratedRegex(@"first frame on screen ([0-9.]+) ms")]
    private static partial Regex FirstFramePattern();

    [GeneratedRegex(@"frame [0-9]+ on screen ([0-9]+) ms after the process started")]
    private static partial Regex OnScreenPattern();

    [GeneratedRegex(@"CPU ([0-9.]+) s over ([0-9.]+) s")]
    private static partial Regex CpuPattern();
}

/// <summary>`render [--quality Medium|High] [--boxes N] [--rounds R] [--frames F] [--no-build]`: the bench demo's median frame against the floor's.</summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";
    public string Description => "windowed: --demo bench against the bare Raylib floor, alternating (targets: Medium <= 1.3x, High <= 2x)";

    public int Run(string[] args)
    {
        if (!RenderRuns.Prepare(args)) return 2;
        string quality = RenderRuns.Option(args, "--quality", "Medium");
        int boxes = RenderRuns.Option(args, "--boxes", 200);
        int rounds = RenderRuns.Option(args, "--rounds", 9);
        int frames = RenderRuns.Option(args, "--frames", 150);
        var (engine, floor, ratio) = Measure(quality, boxes, rounds, frames, verbose: true);
        double target = quality.Equals("High", StringComparison.OrdinalIgnoreCase) ? 2.0 : 1.3;
        Console.WriteLine($"bench {boxes} boxes at {quality}: engine median {RenderRuns.F(engine)} ms, floor median {RenderRuns.F(floor)} ms, ratio of medians {RenderRuns.F(engine / floor)}x, median of the rounds' ratios {RenderRuns.F(ratio)}x (target <= {RenderRuns.F(target, "F1")}x)");
        return ratio <= target ? 0 : 1;
    }

    /// <summary>
    /// The medians over <paramref name="rounds"/> alternating runs of each program's median frame, and the median of
    /// each round's ratio: a round's two runs follow each other, so they share the machine's load best.
    /// </summary>
    internal static (double Engine, double Floor, double Ratio) Measure(string quality, int boxes, int rounds, int frames, bool verbose)
    {
        var engine = new List<double>();
        var floor = new List<double>();
        var ratios = new List<double>();
        string count = boxes.ToString(CultureInfo.InvariantCulture), frameCount = frames.ToString(CultureInfo.InvariantCulture);
        for (int round = 0; round < rounds; round++)
        {
            double f = RenderRuns.MedianFrame(RenderRuns.Run(RenderRuns.Floor, "boxes", count, "--frames", frameCount, "--size", RenderRuns.Window));
            double e = RenderRuns.MedianFrame(RenderRuns.Run(RenderRuns.Engine, "--verbose", "--demo", "bench", "--boxes", count, "--quality", quality, "--frames", frameCount,
                "--size", RenderRuns.Window, "--data-dir", RenderRuns.DataDir("render")));
            if (!double.IsNaN(f)) floor.Add(f);
            if (!double.IsNaN(e)) engine.Add(e);
            if (!double.IsNaN(e) && !double.IsNaN(f)) ratios.Add(e / f);
            if (verbose) Console.WriteLine($"  round {round + 1}: engine {RenderRuns.F(e)} ms, floor {RenderRuns.F(f)} ms, ratio {RenderRuns.F(e / f)}x");
        }
        return (engine.Median(), floor.Median(), ratios.Median());
    }
}

/// <summary>`render-scale [--quality Medium] [--rounds R] [--no-build]`: the bench scene at 200, 2,000 and 10,000 boxes, engine and floor.</summary>
public sealed class RenderScaleBenchmark : IBenchmark
{
    public string Name => "render-scale";
    public string Description => "windowed: the bench scene at 200, 2,000 and 10,000 boxes, engine and floor (10x the boxes at most ~10x the frame)";

    public int Run(string[] args)
    {
        if (!RenderRuns.Prepare(args)) return 2;
        string quality = RenderRuns.Option(args, "--quality", "Medium");
        int rounds = RenderRuns.Option(args, "--rounds", 5);
        Console.WriteLine($"boxes   engine ms   floor ms   ratio   engine vs 200");
        double? baseline = null;
        foreach (int boxes in new[] { 200, 2000, 10000 })
        {
            var (engine, floor, ratio) = RenderBenchmark.Measure(quality, boxes, rounds, boxes >= 10000 ? 120 : 200, verbose: false);
            baseline ??= engine;
            Console.WriteLine($"{boxes,6}   {RenderRuns.F(engine),9}   {RenderRuns.F(floor),8}   {RenderRuns.F(ratio),5}x   {RenderRuns.F(engine / baseline.Value),5}x");
        }
        return 0;
    }
}

/// <summary>
/// `render-stage [--quality Medium|High] [--rounds R] [--seconds S] [--no-build]`: the game's stage at the intro, two
/// ways, at each quality asked for (both when none is), every run uncapped:
/// (a) the empty stage, `--demo stage` (the game at the intro drawing only its ground, the sky colour and the intro
/// dialog: what a frame costs the engine and the game whatever the town holds) against the floor's `stage` (a lit
/// plane and the dialog's panel with text);
/// (b) the real stage at the intro (the game itself, its lots, roads, props and buildings) against the floor's
/// `stage-town`, which draws the very meshes the game's stage holds at the intro, one DrawMesh each, from the
/// game's camera, and the same panel. The floor draws everything it is given (no culling, no multisampling, no
/// shadows, no fog), as a small bare Raylib program would;
/// (c) at High only, the empty stage against the floor's `stage --msaa`: High multisamples the 3D picture 4x, and a
/// bare Raylib program that wants the same asks for a multisampled window.
/// Each engine run gets a fresh data folder holding only the player's graphics choice (the quality, automatic
/// quality off), so the game keeps that quality for the whole run. Then both programs of each comparison run at
/// the 60 fps cap for the CPU seconds a minute of idling costs.
/// </summary>
public sealed class RenderStageBenchmark : IBenchmark
{
    public string Name => "render-stage";
    public string Description => "windowed: the empty stage (--demo stage) against the floor's plane and panel, and the real stage at the intro against the floor drawing its meshes (targets <= 1.5x), at Medium and High; CPU seconds a minute idle at the cap";

    public int Run(string[] args)
    {
        if (!RenderRuns.Prepare(args)) return 2;
        int rounds = RenderRuns.Option(args, "--rounds", 5);
        string seconds = RenderRuns.Option(args, "--seconds", "15");
        string? only = RenderRuns.Option(args, "--quality", "");
        var qualities = only.Length > 0 ? [only] : new[] { "Medium", "High" };
        var lines = new List<string>();
        bool met = true;
        foreach (string quality in qualities)
        {
            var comparisons = new List<(string Label, string[] Floor, string[] Engine)>
            {
                ("empty stage", ["stage"], ["--demo", "stage"]),
                ("real stage", ["stage-town"], []),
            };
            // High multisamples the 3D picture 4x; bare Raylib's way to the same is a multisampled window.
            if (quality.Equals("High", StringComparison.OrdinalIgnoreCase)) comparisons.Insert(1, ("empty stage, both multisampled", ["stage", "--msaa"], ["--demo", "stage"]));
            foreach (var (label, floorArgs, engineArgs) in comparisons)
            {
                string floorScene = string.Join(' ', floorArgs);
                var engine = new List<double>();
                var floor = new List<double>();
                var ratios = new List<double>();
                for (int round = 0; round < rounds; round++)
                {
                    double f = RenderRuns.MedianFrame(RenderRuns.Run(RenderRuns.Floor, [.. floorArgs, "--fps", "0", "--frames", "400", "--size", RenderRuns.Window]));
                    double e = RenderRuns.MedianFrame(RenderRuns.Run(RenderRuns.Engine,
                        [.. engineArgs, "--verbose", "--uncapped", "--frames", "400", "--size", RenderRuns.Window, "--data-dir", RenderRuns.DataDir("stage", quality)]));
                    floor.Add(f);
                    engine.Add(e);
                    ratios.Add(e / f);
                    Console.WriteLine($"  {label} at {quality}, round {round + 1}: engine {RenderRuns.F(e)} ms, floor {RenderRuns.F(f)} ms (uncapped), ratio {RenderRuns.F(e / f)}x");
                }
                var engineCpu = new List<double>();
                var floorCpu = new List<double>();
                for (int round = 0; round < Math.Max(1, rounds / 2); round++)
                {
                    floorCpu.Add(RenderRuns.CpuPerMinute(RenderRuns.Run(RenderRuns.Floor, [.. floorArgs, "--fps", "60", "--seconds", seconds, "--size", RenderRuns.Window])));
                    engineCpu.Add(RenderRuns.CpuPerMinute(RenderRuns.Run(RenderRuns.Engine,
                        [.. engineArgs, "--verbose", "--seconds", seconds, "--size", RenderRuns.Window, "--data-dir", RenderRuns.DataDir("stage-idle", quality)])));
                    Console.WriteLine($"  {label} at {quality}, idle round {round + 1}: engine {RenderRuns.F(engineCpu[^1])} CPU s a minute, floor {RenderRuns.F(floorCpu[^1])}");
                }
                double ratio = ratios.Median();
                met &= ratio <= 1.5;
                lines.Add($"{label} at {quality}: engine median {RenderRuns.F(engine.Median())} ms, floor ({floorScene}) median {RenderRuns.F(floor.Median())} ms, median of the rounds' ratios {RenderRuns.F(ratio)}x (target <= 1.5x); idle at 60 fps: engine {RenderRuns.F(engineCpu.Median())} CPU seconds a minute, floor {RenderRuns.F(floorCpu.Median())}");
            }
        }
        foreach (string line in lines) Console.WriteLine(line);
        return met ? 0 : 1;
    }
}

/// <summary>
/// `startup [--rounds R] [--no-build]`: the game as ./play builds it (Release, compiled ahead of time): process start
/// to the first frame, against the floor, and process start to the frame that first shows the intro dialog, on a cold
/// cache (a fresh data folder) and on a warm one (the same folder again).
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const string DialogMarker = "DialogUI: ";

    public string Name => "startup";
    public string Description => "windowed: start to first frame against the floor (target <= 1.5x); start to the intro dialog on screen, cold (< 2 s) and warm (< 1.2 s)";

    public int Run(string[] args)
    {
        if (!RenderRuns.Prepare(args)) return 2;
        if (!args.Contains("--no-build") && !RenderRuns.PreparePlayed()) return 2;
        int rounds = RenderRuns.Option(args, "--rounds", 5);
        var engineFirst = new List<double>();
        var floorFirst = new List<double>();
        var cold = new List<double>();
        var warm = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            string dir = RenderRuns.DataDir("startup");
            double f = RenderRuns.FirstFrame(RenderRuns.Run(RenderRuns.Floor, "stage", "--frames", "30", "--size", RenderRuns.Window));
            string coldOut = RenderRuns.Run(RenderRuns.PlayedEngine, "--verbose", "--seconds", "4", "--size", RenderRuns.Window, "--data-dir", dir);
            string warmOut = RenderRuns.Run(RenderRuns.PlayedEngine, "--verbose", "--seconds", "4", "--size", RenderRuns.Window, "--data-dir", dir);
            floorFirst.Add(f);
            engineFirst.Add(RenderRuns.FirstFrame(warmOut));
            cold.Add(RenderRuns.OnScreenAfter(coldOut, DialogMarker));
            warm.Add(RenderRuns.OnScreenAfter(warmOut, DialogMarker));
            Console.WriteLine($"  round {round + 1}: first frame engine {RenderRuns.F(engineFirst[^1], "F0")} ms, floor {RenderRuns.F(f, "F0")} ms; intro dialog on screen cold {RenderRuns.F(cold[^1], "F0")} ms, warm {RenderRuns.F(warm[^1], "F0")} ms");
        }
        double ratio = engineFirst.Median() / floorFirst.Median();
        Console.WriteLine($"first frame: engine {RenderRuns.F(engineFirst.Median(), "F0")} ms, floor {RenderRuns.F(floorFirst.Median(), "F0")} ms, ratio {RenderRuns.F(ratio)}x (target <= 1.5x)");
        Console.WriteLine($"intro dialog on screen: cold {RenderRuns.F(cold.Median(), "F0")} ms (target < 2000), warm {RenderRuns.F(warm.Median(), "F0")} ms (target < 1200)");
        return ratio <= 1.5 && cold.Median() < 2000 && warm.Median() < 1200 ? 0 : 1;
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// `memory [--seconds S] [--rounds R] [--game PATH] [--no-build]`: resident memory of the game in a window against two floors of
/// bench/RenderFloor, bare Raylib-cs programs: `stage` (a lit plane and a panel: what any such program costs) and
/// `stage-town` (the very meshes the game's stage holds, and a panel), each run for S seconds (default 60), one after
/// the other, R rounds (default 1). Every 100 ms the benchmark reads each process's /proc/PID/status: VmRSS (resident
/// now) and VmHWM (the peak so far). It prints the peak over the first 20 s and the resident memory at the end of the run
/// (a minute into play by default), for the game and each floor, with the ratios, and the game's own count of what it
/// kept on the graphics device (its log's closing line: meshes and their vertex bytes, textures, glyph atlases, targets). The game runs
/// the build ./play runs (Release, compiled ahead of time) unless --game names another executable (an older build, to
/// compare), on a fresh data folder, at the stage's intro with its traffic
/// driving. Linux only (it reads /proc); it needs a display (xvfb-run or a desktop).
/// </summary>
public sealed class MemoryBenchmark : IBenchmark
{
    public string Name => "memory";
    public string Description => "windowed: resident memory of the game against the bare Raylib floor over a minute (target <= 1.5x at the end)";

    public int Run(string[] args)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("This benchmark reads /proc: run it on Linux.");
            return 2;
        }
        if (!RenderRuns.Prepare(args)) return 2;
        if (!args.Contains("--no-build") && !RenderRuns.PreparePlayed()) return 2;
        int seconds = RenderRuns.Option(args, "--seconds", 60);
        int rounds = RenderRuns.Option(args, "--rounds", 1);
        string program = RenderRuns.Option(args, "--game", RenderRuns.PlayedEngine);
        var game = new List<Sample>();
        var bare = new List<Sample>();
        var town = new List<Sample>();
        string time = seconds.ToString(CultureInfo.InvariantCulture);
        for (int round = 0; round < rounds; round++)
        {
            var b = Sample.Of(RenderRuns.Floor, seconds, "stage", "--seconds", time, "--size", RenderRuns.Window);
            var t = Sample.Of(RenderRuns.Floor, seconds, "stage-town", "--seconds", time, "--size", RenderRuns.Window);
            string data = RenderRuns.DataDir("memory");
            var g = Sample.Of(program, seconds, "--seconds", time, "--size", RenderRuns.Window, "--data-dir", data);
            bare.Add(b);
            town.Add(t);
            game.Add(g);
            Console.WriteLine($"  round {round + 1}: game {g}; floor stage {b}; floor stage-town {t}");
            if (DeviceLine(data) is { } held) Console.WriteLine($"  the game's {held}");
        }
        bool met = true;
        foreach (var (label, floor) in new[] { ("the bare program (stage: a plane and a panel)", bare), ("the same town (stage-town: the stage's meshes and a panel)", town) })
        {
            double gEnd = game.Select(s => s.EndMb).Median(), fEnd = floor.Select(s => s.EndMb).Median();
            double gEarly = game.Select(s => s.PeakFirst20Mb).Median(), fEarly = floor.Select(s => s.PeakFirst20Mb).Median();
            Console.WriteLine($"against {label}:");
            Console.WriteLine($"  peak over the first 20 s: game {RenderRuns.F(gEarly, "F0")} MB, floor {RenderRuns.F(fEarly, "F0")} MB, ratio {RenderRuns.F(gEarly / fEarly)}x");
            Console.WriteLine($"  resident after {seconds} s: game {RenderRuns.F(gEnd, "F0")} MB, floor {RenderRuns.F(fEnd, "F0")} MB, ratio {RenderRuns.F(gEnd / fEnd)}x (target <= 1.5x)");
            met &= gEnd / fEnd <= 1.5;
        }
        return met ? 0 : 1;
    }

    /// <summary>The game's own closing count of what it kept on the graphics device (meshes, textures, glyph atlases, targets), from its log.</summary>
    private static string? DeviceLine(string dataDir)
    {
        const string Mark = "RaylibHost: on the device at the end: ";
        string log = Path.Combine(dataDir, "logs", "Waystation.log");
        if (!File.Exists(log)) return null;
        var line = File.ReadLines(log).LastOrDefault(l => l.Contains(Mark, StringComparison.Ordinal));
        return line is null ? null : "device memory at the end: " + line[(line.IndexOf(Mark, StringComparison.Ordinal) + Mark.Length)..];
    }

    private readonly record struct Sample(double PeakFirst20Mb, double EndMb, double PeakMb)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"peak first 20 s {PeakFirst20Mb:F0} MB, resident at the end {EndMb:F0} MB, peak {PeakMb:F0} MB");

        /// <summary>Runs <paramref name="program"/> and samples its memory until it exits or <paramref name="seconds"/> have passed.</summary>
        public static Sample Of(string program, int seconds, params string[] args)
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(program)! };
            foreach (string a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            string status = $"/proc/{process.Id}/status";
            var clock = Stopwatch.StartNew();
            double peak20 = 0, resident = 0, hwm = 0;
            // The last reading before the program's own end: it quits on its own after the seconds asked for.
            while (!process.HasExited && clock.Elapsed.TotalSeconds < seconds + 30)
            {
                if (Read(status) is { } now)
                {
                    if (clock.Elapsed.TotalSeconds <= 20) peak20 = Math.Max(peak20, now.Hwm);
                    if (clock.Elapsed.TotalSeconds <= seconds - 0.5) resident = now.Rss;
                    hwm = Math.Max(hwm, now.Hwm);
                }
                Thread.Sleep(100);
            }
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            _ = output.Result;
            _ = error.Result;
            return new Sample(peak20 / 1024, resident / 1024, hwm / 1024);
        }

        /// <summary>VmRSS and VmHWM in kB, or null once the process is gone.</summary>
        private static (double Rss, double Hwm)? Read(string status)
        {
            try
            {
                double rss = 0, hwm = 0;
                foreach (string line in File.ReadLines(status))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
                }
                return rss > 0 ? (rss, hwm) : null;
            }
            catch (IOException)
            {
                return null;
            }
        }

        private static double Kb(string line) =>
            double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }
}

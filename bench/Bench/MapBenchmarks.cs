using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// `render-map [--quality Medium] [--rounds R] [--frames N] [--no-build]`: the global map as the game shows it (--demo
/// map-still: the map camera, the island, its clouds, a raid under way with its line and label, the back button)
/// against the floor drawing the same meshes with bare Raylib (RenderFloor map: one DrawMesh per mesh, and a panel
/// with text), alternating, both uncapped. Target: the engine's median frame at most 1.5x the floor's.
/// </summary>
public sealed class RenderMapBenchmark : IBenchmark
{
    public string Name => "render-map";
    public string Description => "windowed: the global map against the floor drawing its meshes with bare Raylib (target <= 1.5x)";

    public int Run(string[] args) => FloorComparison.Run(args, "map", "map", "map-still", defaultFrames: 400);
}

/// <summary>
/// The engine's demo of a scene against the floor drawing the same meshes, alternating round by round, both uncapped:
/// the medians of each side's median frame and their ratio, target at most 1.5x.
/// </summary>
internal static class FloorComparison
{
    public static int Run(string[] args, string label, string floorScene, string demo, int defaultFrames)
    {
        if (!RenderRuns.Prepare(args)) return 2;
        string quality = RenderRuns.Option(args, "--quality", "Medium");
        int rounds = RenderRuns.Option(args, "--rounds", 5);
        string frames = RenderRuns.Option(args, "--frames", defaultFrames).ToString(CultureInfo.InvariantCulture);
        var engine = new List<double>();
        var floor = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            double f = RenderRuns.MedianFrame(RenderRuns.Run(RenderRuns.Floor, floorScene, "--frames", frames, "--size", RenderRuns.Window));
            double e = RenderRuns.MedianFrame(RenderRuns.Run(RenderRuns.Engine, "--verbose", "--uncapped", "--demo", demo, "--quality", quality, "--frames", frames,
                "--size", RenderRuns.Window, "--data-dir", RenderRuns.DataDir(demo, quality)));
            if (!double.IsNaN(f)) floor.Add(f);
            if (!double.IsNaN(e)) engine.Add(e);
            Console.WriteLine($"  round {round + 1}: engine {RenderRuns.F(e)} ms, floor {RenderRuns.F(f)} ms");
        }
        double ratio = engine.Median() / floor.Median();
        Console.WriteLine($"{label} at {quality}: engine median {RenderRuns.F(engine.Median())} ms, floor median {RenderRuns.F(floor.Median())} ms, ratio {RenderRuns.F(ratio)}x (target <= 1.5x)");
        return ratio <= 1.5 ? 0 : 1;
    }
}

/// <summary>
/// `map-switch [--rounds R] [--seconds S] [--no-build]`: the game switching between the town and the global map
/// (--demo map: to the map, a raid, then back and forth every 3 s, through the map button's and back button's requests),
/// at its own frame cap. Each switch's longest frame in the second after it (the demo's "Map demo:" lines, from the
/// frame clock; beside it the switch's own work, the states' exit and entry) and every frame the host logs as holding the main thread over 100 ms (its --verbose trace, after the
/// start-up's traced frames) are gathered. Target: no frame of a switch over 100 ms.
/// </summary>
public sealed partial class MapSwitchBenchmark : IBenchmark
{
    public string Name => "map-switch";
    public string Description => "windowed: the longest frame of each switch between the town and the global map (target: none over 100 ms)";

    public int Run(string[] args)
    {
        if (!RenderRuns.Prepare(args)) return 2;
        int rounds = RenderRuns.Option(args, "--rounds", 3);
        string seconds = RenderRuns.Option(args, "--seconds", 30).ToString(CultureInfo.InvariantCulture);
        var longest = new List<double>();
        var calls = new List<double>();
        int stalls = 0;
        for (int round = 0; round < rounds; round++)
        {
            string output = RenderRuns.Run(RenderRuns.Engine, "--verbose", "--demo", "map", "--seconds", seconds, "--size", RenderRuns.Window,
                "--data-dir", RenderRuns.DataDir("map-switch"));
            var matches = SwitchPattern().Matches(output);
            var switches = matches.Select(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToList();
            calls.AddRange(matches.Select(m => double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));
            // The start-up's own stalls come before the first switch; count those after it.
            int first = output.IndexOf("Map demo:", StringComparison.Ordinal);
            var late = first < 0 ? [] : StallPattern().Matches(output[first..]).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            longest.AddRange(switches);
            stalls += late.Count;
            Console.WriteLine($"  round {round + 1}: {switches.Count} switches, longest frames {string.Join(", ", switches.Select(v => RenderRuns.F(v, "F0")))} ms; "
                + $"{late.Count} frames over 100 ms after the first switch{(late.Count > 0 ? " (" + string.Join(", ", late.Select(v => RenderRuns.F(v, "F0"))) + " ms)" : "")}");
        }
        if (longest.Count == 0)
        {
            Console.Error.WriteLine("The demo reported no switch.");
            return 2;
        }
        Console.WriteLine($"map switches: {longest.Count}, longest frame median {RenderRuns.F(longest.Median())} ms, max {RenderRuns.F(longest.Max())} ms; "
            + $"the switch's own work median {RenderRuns.F(calls.Median())} ms, max {RenderRuns.F(calls.Max())} ms; "
            + $"{stalls} frames over 100 ms after the first switch (target: no switch frame over 100 ms)");
        return longest.Max() <= 100 && stalls == 0 ? 0 : 1;
    }

    [GeneratedRegex(@"Map demo: ([a-z ]+): longest frame ([0-9.]+) ms in the [0-9.]+ s after it; the switch itself ([0-9.]+) ms")]
    private static partial Regex SwitchPattern();

    [GeneratedRegex(@"RaylibHost: frame [0-9]+ held the main thread ([0-9.]+) ms")]
    private static partial Regex StallPattern();
}

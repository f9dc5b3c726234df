using System.Globalization;

namespace Bench;

/// <summary>
/// `render-town [--quality Medium] [--rounds R] [--frames N] [--no-build]`: the finished stage town (every
/// station built, its props and decor houses; --demo town) at the given quality against the floor drawing the
/// same meshes with bare Raylib (RenderFloor town: one DrawMesh per renderer and sub-mesh, all of them, with no
/// culling, multisampling, shadows or fog), alternating, both uncapped. Target: the engine's median frame at most
/// 1.5x the floor's.
/// </summary>
public sealed class RenderTownBenchmark : IBenchmark
{
    public string Name => "render-town";
    public string Description => "windowed: the finished town against the floor drawing the same meshes with bare Raylib (target <= 1.5x)";

    public int Run(string[] args)
    {
        if (!RenderRuns.Prepare(args)) return 2;
        string quality = RenderRuns.Option(args, "--quality", "Medium");
        int rounds = RenderRuns.Option(args, "--rounds", 5);
        string frames = RenderRuns.Option(args, "--frames", 300).ToString(CultureInfo.InvariantCulture);
        var engine = new List<double>();
        var floor = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            double f = RenderRuns.MedianFrame(RenderRuns.Run(RenderRuns.Floor, "town", "--frames", frames, "--size", RenderRuns.Window));
            double e = RenderRuns.MedianFrame(RenderRuns.Run(RenderRuns.Engine, "--verbose", "--uncapped", "--demo", "town", "--quality", quality, "--frames", frames,
                "--size", RenderRuns.Window, "--data-dir", RenderRuns.DataDir("town")));
            if (!double.IsNaN(f)) floor.Add(f);
            if (!double.IsNaN(e)) engine.Add(e);
            Console.WriteLine($"  round {round + 1}: engine {RenderRuns.F(e)} ms, floor {RenderRuns.F(f)} ms");
        }
        double ratio = engine.Median() / floor.Median();
        Console.WriteLine($"town at {quality}: engine median {RenderRuns.F(engine.Median())} ms, floor median {RenderRuns.F(floor.Median())} ms, ratio {RenderRuns.F(ratio)}x (target <= 1.5x)");
        return ratio <= 1.5 ? 0 : 1;
    }
}

namespace Bench;

/// <summary>
/// `tutorial-dim [--quality Medium|High] [--rounds R] [--frames F] [--no-build]`: the game at the intro under the
/// tutorial's dim with two breathing holes (`--demo tutorial-dim`) against the same game at the intro without it, both
/// windowed and uncapped at the quality asked for, one after the other, alternating, in one run. The ratio is the
/// overlay's whole cost on a stage frame: its layer, the dim program's one screen quad and the check that keeps each
/// hole in reach.
/// </summary>
public sealed class TutorialDimBenchmark : IBenchmark
{
    public const double Target = 1.1;

    public string Name => "tutorial-dim";
    public string Description => "windowed: the stage at the intro under the tutorial's dim with two holes against the stage without it (target <= 1.1x at Medium)";

    public int Run(string[] args)
    {
        if (!RenderRuns.Prepare(args)) return 2;
        string quality = RenderRuns.Option(args, "--quality", "Medium");
        int rounds = RenderRuns.Option(args, "--rounds", 7);
        string frames = RenderRuns.Option(args, "--frames", "400");
        var plain = new List<double>();
        var dimmed = new List<double>();
        var ratios = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            double p = RenderRuns.MedianFrame(RenderRuns.Run(RenderRuns.Engine,
                "--verbose", "--uncapped", "--frames", frames, "--size", RenderRuns.Window, "--data-dir", RenderRuns.DataDir("tutorial-plain", quality)));
            double d = RenderRuns.MedianFrame(RenderRuns.Run(RenderRuns.Engine,
                "--demo", "tutorial-dim", "--verbose", "--uncapped", "--frames", frames, "--size", RenderRuns.Window, "--data-dir", RenderRuns.DataDir("tutorial-dim", quality)));
            plain.Add(p);
            dimmed.Add(d);
            ratios.Add(d / p);
            Console.WriteLine($"  round {round + 1}: with the dim {RenderRuns.F(d)} ms, without {RenderRuns.F(p)} ms, ratio {RenderRuns.F(d / p)}x");
        }
        double ratio = ratios.Median();
        Console.WriteLine($"tutorial dim at {quality}: with two holes median {RenderRuns.F(dimmed.Median())} ms, without median {RenderRuns.F(plain.Median())} ms, median of the rounds' ratios {RenderRuns.F(ratio)}x (target <= {RenderRuns.F(Target, "F1")}x)");
        return ratio <= Target ? 0 : 1;
    }
}

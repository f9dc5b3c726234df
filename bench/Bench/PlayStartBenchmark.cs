namespace Bench;

/// <summary>
/// `play-start [--rounds R]`: what `./play` adds to a start. Each round starts `./play` and the executable it
/// builds (.build/game/Waystation) directly, one after the other, in a window, on a warm data folder each, and
/// takes from their --verbose trace when the frame that first showed the intro dialog was on screen. The trace
/// counts from the process's start; `./play` ends in an exec of the game, which keeps the process (and its start
/// time), so its figure includes the script and the check whether the build is current. Before the rounds, one
/// `./play` brings the build up to date, so the rounds measure a start with nothing changed.
/// </summary>
public sealed class PlayStartBenchmark : IBenchmark
{
    private const string DialogMarker = "DialogUI: ";

    public string Name => "play-start";
    public string Description => "windowed: ./play against the built game started directly, start to the intro dialog on screen (target <= 1.5x)";

    public int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("This benchmark opens windows: run it under xvfb-run or on a desktop.");
            return 2;
        }
        int rounds = RenderRuns.Option(args, "--rounds", 5);
        string play = Path.Combine(RenderRuns.Root, "play");
        string playDir = RenderRuns.DataDir("play-start-play"), directDir = RenderRuns.DataDir("play-start-direct");
        string[] Options(string dir) => ["--verbose", "--seconds", "4", "--size", RenderRuns.Window, "--data-dir", dir];
        // The first runs build what is out of date and warm both data folders (fonts, sounds).
        RenderRuns.Run(play, Options(playDir));
        RenderRuns.Run(RenderRuns.PlayedEngine, Options(directDir));
        var viaPlay = new List<double>();
        var direct = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            viaPlay.Add(RenderRuns.OnScreenAfter(RenderRuns.Run(play, Options(playDir)), DialogMarker));
            direct.Add(RenderRuns.OnScreenAfter(RenderRuns.Run(RenderRuns.PlayedEngine, Options(directDir)), DialogMarker));
            Console.WriteLine($"  round {round + 1}: intro dialog on screen via ./play {RenderRuns.F(viaPlay[^1], "F0")} ms, the game directly {RenderRuns.F(direct[^1], "F0")} ms");
        }
        double ratio = viaPlay.Median() / direct.Median();
        Console.WriteLine($"intro dialog on screen: ./play {RenderRuns.F(viaPlay.Median(), "F0")} ms, the game directly {RenderRuns.F(direct.Median(), "F0")} ms, ratio {RenderRuns.F(ratio)}x (target <= 1.5x)");
        return ratio <= 1.5 ? 0 : 1;
    }
}

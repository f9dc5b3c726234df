using System.Net;
using System.Net.Sockets;

namespace Bench;

/// <summary>
/// `play-start [--rounds R]`: what `./play` adds to a start. Each round starts `./play` and the executable it
/// builds (.build/game/Waystation) directly, one after the other, in a window, on a warm data folder each, and
/// takes from their --verbose trace when the frame that first showed the intro dialog was on screen. The trace
/// counts from the process's start; `./play` ends in an exec of the game, which keeps the process (and its start
/// time), so its figure includes the script and the check whether the build is current. Before the rounds, one
/// `./play` brings the build up to date, so the rounds measure a start with nothing changed.
///
/// `play-start --publisher [--before PATH] [--rounds R]`: the same start of the built game while its publisher
/// server cannot be had: the network absent (an address that never resolves), a port that refuses, and a server
/// that accepts the connection and never answers (started here, on loopback); each set against the build
/// <c>--before</c> names (an executable of the game from before the publisher layer fetched anything), or, without
/// one, against the refused port, the quickest failure there is. Rounds alternate, so all share the machine's state.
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
        if (args.Contains("--publisher")) return PublisherRounds(rounds, RenderRuns.Option(args, "--before", ""));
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

    private int PublisherRounds(int rounds, string before)
    {
        if (!RenderRuns.PreparePlayed()) return 2;
        if (before.Length > 0 && !File.Exists(before))
        {
            Console.Error.WriteLine("--before names no executable: " + before);
            return 2;
        }
        using var silent = new SilentServer();
        var refused = new TcpListener(IPAddress.Loopback, 0);
        refused.Start();
        int refusedPort = ((IPEndPoint)refused.LocalEndpoint).Port;
        refused.Stop();

        var cases = new List<(string Name, string Program, Dictionary<string, string> Environment)>();
        if (before.Length > 0) cases.Add(("before", Path.GetFullPath(before), new()));
        cases.Add(("network absent", RenderRuns.PlayedEngine, Url("https://publisher.invalid")));
        cases.Add(("port refused", RenderRuns.PlayedEngine, Url("http://127.0.0.1:" + refusedPort)));
        cases.Add(("never answers", RenderRuns.PlayedEngine, Url(silent.Url)));
        var dirs = cases.Select((c, i) => RenderRuns.DataDir("play-start-publisher-" + i)).ToArray();
        string[] Options(string dir) => ["--verbose", "--seconds", "4", "--size", RenderRuns.Window, "--data-dir", dir];
        // A first run of each warms its data folder (fonts, sounds) and the disk cache of its executable.
        for (int i = 0; i < cases.Count; i++) RenderRuns.RunWith(cases[i].Environment, cases[i].Program, Options(dirs[i]));

        var times = cases.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < cases.Count; i++)
                times[i].Add(RenderRuns.OnScreenAfter(RenderRuns.RunWith(cases[i].Environment, cases[i].Program, Options(dirs[i])), DialogMarker));
            Console.WriteLine("  round " + (round + 1) + ": " + string.Join(", ", cases.Select((c, i) => c.Name + " " + RenderRuns.F(times[i][^1], "F0") + " ms")));
        }
        double floor = times[0].Median();
        Console.WriteLine("intro dialog on screen (median of " + rounds + "), against " + cases[0].Name + " " + RenderRuns.F(floor, "F0") + " ms:");
        bool within = true;
        for (int i = 1; i < cases.Count; i++)
        {
            double ratio = times[i].Median() / floor;
            within &= ratio <= 1.1;
            Console.WriteLine("  " + cases[i].Name + ": " + RenderRuns.F(times[i].Median(), "F0") + " ms, ratio " + RenderRuns.F(ratio) + "x (target <= 1.1x)");
        }
        return within ? 0 : 1;

        static Dictionary<string, string> Url(string url) => new() { ["WAYSTATION_PUBLISHER_URL"] = url };
    }

    /// <summary>A server on loopback that takes every connection and never says a word, until it is disposed.</summary>
    private sealed class SilentServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly List<TcpClient> _held = new();
        private readonly Thread _accepting;

        public SilentServer()
        {
            _listener.Start();
            _accepting = new Thread(() =>
            {
                try
                {
                    while (true)
                    {
                        var client = _listener.AcceptTcpClient();
                        lock (_held) _held.Add(client);
                    }
                }
                catch (SocketException)
                {
                    // Disposed: the listener stopped.
                }
            })
            { IsBackground = true };
            _accepting.Start();
        }

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

        public void Dispose()
        {
            _listener.Stop();
            lock (_held) foreach (var client in _held) client.Dispose();
        }
    }
}

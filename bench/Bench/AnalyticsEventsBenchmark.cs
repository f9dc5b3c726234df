using System.Diagnostics;
using System.Globalization;
using AnalyticsManagment;
using Engine.Diagnostics;
using Engine.Hosting;
using QuorvelinSpace;

namespace Bench;

/// <summary>
/// The main thread's cost of the analytics events: the whole game headless in its stage at 60 frames a second, its
/// log written to a file as the game's is, frames run alternately with the game's analytics calls at a given rate
/// (station built, station upgraded, upgrade bought in turn, each through the facade, the send path, the events
/// file's queue and two log lines) and without them, the same number of frames each round. Reports the median frame
/// each way, the time inside the calls a frame, and both as a share of the frame without events and of a 60 fps frame.
/// Usage: analytics-events [events a minute, default 10000] [frames per round, default 600] [rounds, default 9]
/// </summary>
public sealed class AnalyticsEventsBenchmark : IBenchmark
{
    public string Name => "analytics-events";
    public string Description => "a headless stage frame with 10,000 analytics events a minute against the same frame without them";

    public int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        double perMinute = args.Length > 0 ? double.Parse(args[0], inv) : 10_000;
        int frames = args.Length > 1 ? int.Parse(args[1], inv) : 600;
        int rounds = args.Length > 2 ? int.Parse(args[2], inv) : 9;
        const float frameTime = 1f / 60f;

        using var session = new GameSession(frameTime);
        var runtime = session.Runtime;
        var logFile = Path.Combine(Path.GetTempPath(), "waystation-bench-events-" + Guid.NewGuid().ToString("N") + ".log");
        using var fileLog = new FileLogSink(logFile);
        runtime.Log.AddSink(fileLog);
        session.Resolve<GameBuildingsController>().SetAsBuilded(StationType.SnackBar, 0);
        session.ReloadStage();
        if (!session.Host.StepUntil(() => QuorvelinManager.Of(runtime).initialized, 600))
            throw new InvalidOperationException("The publisher layer never initialised.");
        var file = AnalyticsEventFile.Of(runtime) ?? throw new InvalidOperationException("The run has no events file.");

        bool sending = false;
        double due = 0, inCalls = 0;
        long sent = 0;
        var watch = new Stopwatch();
        using var hook = runtime.AddFrameHook(FramePhase.Update, () =>
        {
            if (!sending) return;
            due += perMinute / 60.0 * frameTime;
            watch.Restart();
            for (; due >= 1; due--)
            {
                switch (sent++ % 3)
                {
                    case 0: AnalyticsManager.BuildStation(StationType.Gym); break;
                    case 1: AnalyticsManager.UpgradeStation(StationType.SnackBar, (int)(sent % 40)); break;
                    default: AnalyticsManager.BuyUpgradeItem(UpgradeType.Profit, StationType.Barber, 1.5f); break;
                }
            }
            inCalls += watch.Elapsed.TotalMicroseconds;
        });

        double Round(bool on)
        {
            sending = on;
            inCalls = 0;
            var clock = Stopwatch.StartNew();
            session.Host.StepFrames(frames);
            double frame = clock.Elapsed.TotalMicroseconds / frames;
            sending = false;
            // The writer thread catches up between rounds, so a round never waits for the one before.
            file.Drain(TimeSpan.FromSeconds(10));
            return frame;
        }

        for (int i = 0; i < 2; i++)
        {
            Round(true);
            Round(false);
        }
        sent = 0;
        var with = new List<double>();
        var without = new List<double>();
        var calls = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                with.Add(Round(true));
                calls.Add(inCalls / frames);
                without.Add(Round(false));
            }
            else
            {
                without.Add(Round(false));
                with.Add(Round(true));
                calls.Add(inCalls / frames);
            }
        }
        double a = Median(with), b = Median(without), c = Median(calls);
        const double frameAt60 = 1e6 / 60;
        Console.WriteLine(string.Create(inv, $"events: {perMinute:F0} a minute ({perMinute / 3600:F2} a frame at 60 fps), {sent} sent in the measured rounds, {file.DroppedEvents} dropped"));
        Console.WriteLine(string.Create(inv, $"  stage frame with events:    {a:F1} us"));
        Console.WriteLine(string.Create(inv, $"  stage frame without events: {b:F1} us"));
        Console.WriteLine(string.Create(inv, $"  inside the analytics calls: {c:F1} us a frame"));
        Console.WriteLine(string.Create(inv, $"  frame difference: {a - b:F1} us = {(a - b) / b * 100:F2} % of the frame without events, {(a - b) / frameAt60 * 100:F3} % of a 60 fps frame"));
        Console.WriteLine(string.Create(inv, $"  inside the calls: {c / b * 100:F2} % of the frame without events, {c / frameAt60 * 100:F3} % of a 60 fps frame (target under 1 %)"));
        try
        {
            File.Delete(logFile);
        }
        catch (IOException)
        {
        }
        return c / frameAt60 < 0.01 ? 0 : 1;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}

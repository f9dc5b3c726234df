using System.Diagnostics;
using System.Globalization;
using Ravnix.UI;
using TasksSystem;

namespace Bench;

/// <summary>
/// The cost of the live quests in a stage frame: the whole game headless in its stage, its snack bar serving and Money to spend,
/// frames run alternately with the quest loader on (three live quests, their handlers listening to the
/// game's events) and off (no quest), the same number of frames each round. Measured twice: with the main
/// screen hidden, which is the quests' own cost (the figure to hold: at most 1.05), and with it up, which
/// adds the three cards and the chapter block to the screen's layout pass.
/// Reports the median time of a frame each way and their ratio.
/// Usage: quests-frame [frames per round, default 300] [rounds, default 11]
/// </summary>
public sealed class QuestsFrameBenchmark : IBenchmark
{
    public string Name => "quests-frame";
    public string Description => "a headless stage frame with three live quests against the same frame without them";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 11;

        using var session = new GameSession();
        // A built snack bar serving visitors, so the quests' events come while the frames run.
        session.Resolve<GameBuildingsController>().SetAsBuilded(StationType.SnackBar, 0);
        session.ReloadStage();
        var menu = session.Resolve<MenuUI>();
        var quests = session.Resolve<TaskSystem>();
        var loader = session.Stage.Resolve<TasksController>();
        session.Resolve<ResourcesDataController>().AddResource(Resource.Money, 1e6);
        bool screenUp = false;

        void Quests(bool on)
        {
            loader.Enabled = on;
            menu.Hide<LevelUI>();
            menu.Show<LevelUI>();
            session.Host.StepFrames(30);
            if (!screenUp) menu.Hide<LevelUI>();
            if (on != (quests.GetActiveTasks().Count == TasksControllerBase.MAX_TASK_ON_SCREEN))
                throw new InvalidOperationException($"The quests did not turn {(on ? "on" : "off")}: {quests.GetActiveTasks().Count} live.");
        }

        double Round(bool on)
        {
            Quests(on);
            var watch = Stopwatch.StartNew();
            session.Host.StepFrames(frames);
            return watch.Elapsed.TotalMicroseconds / frames;
        }

        foreach (bool up in new[] { false, true })
        {
            screenUp = up;
            var (a, b) = Measure();
            string what = up ? "main screen up (cards drawn)" : "main screen hidden (the quests alone)";
            Console.WriteLine(what + ":");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  stage frame with three live quests: {a:F1} us"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  stage frame without quests:        {b:F1} us"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio: {a / b:F3}{(up ? "" : " (target at most 1.05)")}"));
        }

        (double With, double Without) Measure()
        {
            // Warmed up both ways long enough for the runtime to compile the hot paths at their final tier.
            for (int i = 0; i < 3; i++)
            {
                Round(true);
                Round(false);
            }
            var with = new List<double>();
            var without = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                // Alternating which goes first, so a drift over the run weighs on both alike.
                if (r % 2 == 0)
                {
                    with.Add(Round(true));
                    without.Add(Round(false));
                }
                else
                {
                    without.Add(Round(false));
                    with.Add(Round(true));
                }
            }

            static double Median(List<double> values) => values.OrderBy(v => v).ElementAt(values.Count / 2);
            return (Median(with), Median(without));
        }

        foreach (var error in session.Errors) Console.WriteLine("error: " + error);
        return 0;
    }
}

using Game.Tests.Boot;
using Game.Tests.Ui;
using Ravnix.SaveLoadSystem;
using Ravnix.UI;
using Stations;

namespace Game.Tests.SaveLoad;

/// <summary>
/// A bank collected by a tap, with the process killed at each step of the writes that follow: the data
/// folder as the kill leaves it is copied aside and a fresh game starts on the copy.
/// </summary>
public sealed class CollectionKillTests
{
    private const StationType Bar = StationType.SnackBar;
    private const double Bank = 1_000_000;

    /// <summary>Builds the snack bar, fills its bank and taps it; <paramref name="atStep"/> sees each step of the writes.</summary>
    private static void Collect(GameRun run, Action<string> atStep)
    {
        Assert.True(DialogTaps.PlayThrough(run.Host, run.Application!.Resolve<MenuUI>().GetPanel<DialogUI>()!));
        var buildings = run.Application!.Resolve<GameBuildingsController>();
        var station = run.Stage!.Resolve<StationsController>().GetStation(Bar)!;
        run.Stage!.Resolve<CameraController>().SetCameraPosition(station.CameraPivot.Position);
        buildings.SetAsBuilded(Bar, 1);
        buildings.AddProfit(Bar, Bank);
        run.StepSeconds(3f);
        // Everything so far is on disk before the collection's writes start.
        run.Runtime.SetPaused(true);
        run.Runtime.SetPaused(false);

        run.Application!.Resolve<FileDataStreamer>().AfterJournalStep = atStep;
        var bank = station.GetComponent<StationTakeProfit>()!.BankItem!;
        Assert.True(bank.IsFullProfit);
        new Engine.Hosting.PointerDriver(run.Host).Tap(bank.buttonTake!.Rect);
        Assert.Equal(0, buildings.GetCollectedProfit(Bar));
        run.Runtime.SetPaused(true);
    }

    /// <summary>The files of a folder as a kill leaves them, copied aside for the next run to start on.</summary>
    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    [Theory]
    [InlineData("journal")]
    [InlineData("Buildings.bin")]
    [InlineData("Resources.bin")]
    public void A_kill_at_any_step_of_a_collection_leaves_the_bank_either_in_the_station_or_in_Money(string killAt)
    {
        var copy = Path.Combine(Path.GetTempPath(), "waystation-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var steps = new List<string>();
            using (var run = new GameRun().Boot())
            {
                Collect(run, step =>
                {
                    steps.Add(step);
                    if (step == killAt) CopyFolder(run.Paths.PersistentDataPath, Path.Combine(copy, "data"));
                });
            }
            // The collected Money also advances the live earnings quest: its record is saved in the same frame and so joins the pair's journal.
            Assert.Equal(["journal", "Buildings.bin", "Resources.bin", "Tasks.bin"], steps);
            Assert.True(File.Exists(Path.Combine(copy, "data", FileDataStreamer.JournalName)), "the kill left no journal");

            using var next = new GameRun(copy).Boot();
            Assert.Equal(0, next.Application!.Resolve<GameBuildingsController>().GetCollectedProfit(Bar));
            Assert.Equal(Bank, next.Application!.Resolve<ResourcesDataController>().GetCount(Resource.Money));
            Assert.False(File.Exists(Path.Combine(copy, "data", FileDataStreamer.JournalName)));
            Assert.Single(next.Lines("FileDataStreamer: A save of Buildings.bin, Resources.bin, Tasks.bin together was cut short"));
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }
}

/*
 * Starts the game twice on saved data to show that a raid does not carry over. The first run earns
 * known amounts, sends a raid out from the map and is left after about ten seconds, either by the
 * game's quit or by copying its folder while it still runs. The second run boots from that folder
 * or copy and must show no raid, no label and the same amounts. Both folders are removed at the
 * end, whether or not the test passes.
 */
using Engine.Hosting;
using Engine.Physics;
using Game.Tests.Boot;
using Game.Tests.Ui;
using GameResourcesSystem;
using GlobalMapSystem;
using Raids;
using Ravnix.StateMachine.Main;
using Ravnix.UI;
using WorldUISystem;

namespace Game.Tests.GlobalMap;

/// <summary>A raid under way when the game closes or is killed: raids keep nothing, so the next start has none and pays nothing.</summary>
public class RaidRestartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_raid_under_way_when_the_game_closes_or_is_killed_is_gone_on_the_next_start_and_pays_nothing(bool killed)
    {
        // A fresh GUID gives each case its own folder, so no earlier save is loaded and cases do
        // not share data.
        string folder = Path.Combine(Path.GetTempPath(), "waystation-raid-restart-" + Guid.NewGuid().ToString("N"));
        string killedCopy = folder + "-killed";
        try
        {
            // Declared outside the first run's using block because the second run is compared with
            // them after the first is disposed.
            double money, gems;
            using (var first = new GameRun(folder).Boot())
            {
                Assert.True(DialogTaps.PlayThrough(first.Host, first.Application!.Resolve<MenuUI>().GetPanel<DialogUI>()!));
                var resources = first.Application!.Resolve<ResourcesDataController>();
                resources.AddResource(Resource.Money, 250);
                resources.AddResource(Resource.Gems, 7);
                var pointer = new PointerDriver(first.Host);
                pointer.Tap("Map button");
                first.StepSeconds(1.5f);
                var location = Locations(first).GetMapLocation(RaidLocationType.Location_03)!;
                pointer.TapWorld(location.Transform.Position + ((BoxCollider)location.mainCollider!).Center);
                first.StepSeconds(10f);
                Assert.True(first.Stage!.Resolve<IRaidsManager>().IsPlaying);
                money = resources.GetCount(Resource.Money);
                gems = resources.GetCount(Resource.Gems);
                // Pins the amounts exactly, which also shows that the new folder began with none
                // of either and that sending a raid costs nothing.
                Assert.Equal((250d, 7d), (money, gems));
                // A kill leaves the folder as it is once the writes under way are done; a close goes through the game's own quit.
                if (killed)
                {
                    // Only a background writer has writes to wait for, and its Drain must report
                    // success. Any other streamer passes as it is.
                    Assert.True(first.Application!.Resolve<Ravnix.SaveLoadSystem.IDataFileStreamer>() is not Ravnix.SaveLoadSystem.BackgroundDataFileStreamer writer || writer.Drain());
                    // The copy is taken before the using block disposes the run, so nothing
                    // written during disposal can reach it.
                    CopyTree(folder, killedCopy);
                }
                else first.Quit();
            }

            using var next = new GameRun(killed ? killedCopy : folder).Boot();
            var raids = next.Stage!.Resolve<IRaidsManager>();
            int ends = 0, begins = 0;
            raids.OnEndRaid += () => ends++;
            raids.OnBeginRaid += () => begins++;
            // The handlers are attached after the boot and would miss a raid begun during it; this
            // check covers that case.
            Assert.False(raids.IsPlaying);
            Assert.IsType<GameState>(next.Gameplay!.CurrentState);
            // About 20 seconds of the raid were left, so a raid that had been resumed would end,
            // and could pay, within these 25.
            next.StepSeconds(25f);

            Assert.Equal((0, 0), (begins, ends));
            Assert.DoesNotContain(next.Stage!.Resolve<WorldItemSpawnerBase>().Items.OfType<RaidMoveMark>(), m => m.IsBusy);
            var again = next.Application!.Resolve<ResourcesDataController>();
            Assert.Equal((money, gems), (again.GetCount(Resource.Money), again.GetCount(Resource.Gems)));
        }
        finally
        {
            // The second run is disposed on leaving the try block, before this loop deletes the
            // folder it was using. The killed copy exists in one of the two cases only.
            foreach (var dir in new[] { folder, killedCopy })
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static LocationsManager Locations(GameRun run) =>
        run.Runtime.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponentInChildren<LocationsManager>(includeInactive: true)).First(c => c is not null)!;

    private static void CopyTree(string from, string to)
    {
        // Creates the subfolders first, because File.Copy does not create missing folders. The
        // target lies beside the source, not inside it, so the copy never picks up its own output.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Files below a logs folder are left out, though the folder itself has been created
            // above.
            if (file.Contains(Path.DirectorySeparatorChar + "logs" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal), overwrite: true);
        }
    }
}

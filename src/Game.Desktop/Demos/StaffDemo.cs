using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Ravnix.Boot;
using Stations;
using Units;
using Units.Staffs;
using WorldUISystem;

namespace Game.Desktop.Demos;

/// <summary>
/// The game's stage with the snack bar built with three slots and two workers hired: the workers fly in, and
/// as the cars come they wake, walk to the car's slot, serve under the progress bubble with the plate in hand,
/// and the car pays into the bank with the "+" hint. Saves go to a throwaway folder.
/// </summary>
public sealed class StaffDemo : IDemo
{
    public string Name => "staff";

    public string Description => "Staff hired at the snack bar serving the traffic";

    public void Build(EngineRuntime runtime)
    {
        var folder = Path.Combine(Path.GetTempPath(), "waystation-staff-demo-" + Environment.ProcessId);
        runtime.Services.Set(new AppPaths(folder).EnsureCreated());
        runtime.Services.Set(new PreferencesStore(Path.Combine(folder, "preferences.json"), runtime.Log));
        GameApplication.Start(runtime);

        IDisposable? hook = null;
        hook = runtime.AddFrameHook(FramePhase.Update, () =>
        {
            var container = SceneContext.Find(runtime.Scenes.ActiveScene);
            if (container?.TryResolve<StaffsManager>() is not { } staffs) return;
            hook!.Dispose();
            Open(runtime, container, staffs);
        });
    }

    private static void Open(EngineRuntime runtime, DiContainer container, StaffsManager staffs)
    {
        var buildings = container.Resolve<GameBuildingsController>();
        if (container.Resolve<StationsController>().stations.FirstOrDefault(s => s.Type == StationType.SnackBar) is not { slots.Count: > 0 } station)
        {
            runtime.Log.Warning("The stage has no snack bar with slots, so nobody is served.");
            return;
        }
        if (!buildings.IsBuilded(StationType.SnackBar)) buildings.SetAsBuilded(StationType.SnackBar, 0);
        while (buildings.GetSlotCount(StationType.SnackBar) < Math.Min(3, station.slots.Count)) buildings.AddSlot(StationType.SnackBar);
        container.Resolve<CameraController>().SetCameraPosition(station.CameraPivot.Position, 0.25f);

        // Two workers bought, and their claim bubble tapped as a player would: they fly in to the staff point.
        var upgrades = container.Resolve<StationUpgradesController>();
        upgrades.AddUpgrade(0, UpgradeType.AdditionalWorker, StationType.SnackBar, 1f);
        upgrades.AddUpgrade(1, UpgradeType.AdditionalWorker, StationType.SnackBar, 1f);
        container.Resolve<WorldItemSpawnerBase>().Items.OfType<NewPurchase>().Where(b => b.IsBusy).MaxBy(b => b.Count)!.OnClickClaim();
    }
}

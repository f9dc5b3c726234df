/*
 * Boots the whole game headless through GameRun and checks how rooms, stage scenes and application
 * services are put together. BeaconRoom joins the game's own rooms and adds a Beacon with its
 * BeaconInstaller to the persistent tree and again to the stage, noting each call in Built. The
 * tests then resolve from the application and stage containers and compare the results with what
 * the room made.
 */
using Engine.DI;
using Engine.Scenes;
using Ravnix.Boot;

namespace Game.Tests.Boot;

public class GameRoomsTests
{
    private sealed class Beacon : Component
    {
        [Inject] public Ravnix.SceneLoading.SceneLoader? Loader { get; set; }
        public bool AwakeInjected { get; private set; }

        /// <summary>
        /// The room never sets Loader itself, so this turns true only when injection has run before
        /// Awake.
        /// </summary>
        protected override void Awake() => AwakeInjected = Loader is not null;
    }

    private sealed class BeaconService
    {
        public Beacon? Seen { get; init; }
    }

    private sealed class BeaconInstaller : Installer
    {
        /// <summary>
        /// Filled by the room right after AddInstaller. InstallBindings reads it for both bindings,
        /// so it must be set before the installer runs.
        /// </summary>
        public Beacon? beacon;

        public override void InstallBindings()
        {
            Container.Bind<Beacon>().FromInstance(beacon!);
            Container.Bind<BeaconService>().FromInstance(new BeaconService { Seen = beacon });
        }
    }

    /// <summary>A room as a new part of the game would add itself: one object and its installer in the tree and in the stage.</summary>
    private sealed class BeaconRoom : GameRoom
    {
        public List<string> Built { get; } = new();

        public override void BuildPersistentTree(PersistentTreeBuilder tree)
        {
            // Read before the room adds its own beacon, so the names are those of objects already
            // in the tree.
            Built.Add("tree after " + string.Join(",", tree.Root.Transform.Children.Select(c => c.GameObject.Name)));
            tree.AddInstaller<BeaconInstaller>().beacon = tree.Add<Beacon>("PersistentBeacon");
        }

        public override void BuildStage(StageBuilder stage)
        {
            Built.Add("stage " + stage.Data.fieldOfView.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stage.AddInstaller<BeaconInstaller>().beacon = stage.Add<Beacon>("StageBeacon");
        }
    }

    [Fact]
    public void A_room_builds_after_the_game_rooms_and_its_objects_wake_injected_and_bound_in_their_own_container()
    {
        var room = new BeaconRoom();
        using var run = new GameRun { Rooms = [.. GameRooms.All, room] }.Boot();

        var persistent = run.Application!.Resolve<Beacon>();
        Assert.Equal("PersistentBeacon", persistent.GameObject.Name);
        Assert.True(persistent.AwakeInjected);
        var staged = run.Stage!.Resolve<Beacon>();
        Assert.Equal("StageBeacon", staged.GameObject.Name);
        Assert.Same(run.Runtime.Scenes.ActiveScene, staged.GameObject.Scene);
        Assert.True(staged.AwakeInjected);
        Assert.Same(staged, run.Stage.Resolve<BeaconService>().Seen);
        // The foundation's objects come first, so a later room can use them.
        Assert.StartsWith("tree after SceneFader,Input", room.Built[0], StringComparison.Ordinal);
        // One entry left after the tree's means the stage was built once. An entry such as "stage
        // 60" is cut to "stage", so the field of view does not matter.
        Assert.Equal(["stage"], room.Built.Skip(1).Select(b => b.Split(' ')[0]));
    }

    [Fact]
    public void The_build_has_one_stage_scene_per_stage_of_the_balance_after_the_stage_scene()
    {
        using var run = new GameRun().Boot();
        var progress = run.Application!.Resolve<GameProgressController>();

        Assert.Equal(3, progress.StagesCount);
        // Stage numbers count from 1 and wrap: stages 1 to 3 give scenes 2 to 4, and stage 4 gives
        // scene 2 again.
        Assert.Equal([2, 3, 4, 2], new[] { 1, 2, 3, 4 }.Select(progress.GetStageScene));
        Assert.False(run.Runtime.Scenes.IsRegistered(5));
    }

    [Fact]
    public void The_application_context_binds_the_pool_service_and_the_safe_area_is_computed_before_the_first_scene()
    {
        using var run = new GameRun();
        run.Runtime.Platform.SetScreenSize(720, 1280);
        var application = run.Start();
        // Start runs no frame, so the anchor is still zero here; the single step below computes
        // it.
        Assert.Equal(System.Numerics.Vector2.Zero, Ravnix.Helpers.SafeArea.AnchorMax);
        run.Host.Step();

        Assert.NotNull(application.Resolve<global::Pooling.IPoolService>());
        Assert.Equal(1f, Ravnix.Helpers.SafeArea.AnchorMax.Y);
        Assert.True(Ravnix.Helpers.SafeArea.AnchorMin.Y > 0f);
    }
}

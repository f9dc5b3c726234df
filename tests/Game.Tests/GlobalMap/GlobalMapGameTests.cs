/*
 * Plays the opening dialog to its end in a freshly booted game, then drives that game by pointer
 * taps and stepped time, as a player would. xUnit builds a new instance of the class for each
 * test, so each one gets its own GameRun, and Dispose ends it. A test usually calls OpenMap first
 * and TapLocation after it, because a location is tapped through the camera and the map must be in
 * view. Results are read from the running objects: the raid manager, the MapRoadMover, the
 * PathDrawer and the labels held by the world item spawner. Stepped seconds are chosen against a
 * raid length of 30 seconds.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Game.Tests.Boot;
using Game.Tests.Ui;
using GameResourcesSystem;
using GlobalMapSystem;
using Raids;
using Ravnix.StateMachine.Main;
using Ravnix.UI;
using TutorialSystem;
using Units;
using WorldUISystem;

namespace Game.Tests.GlobalMap;

/// <summary>The global map in the whole game, driven through the main screen's map button, the map's locations and its back button.</summary>
public class GlobalMapGameTests : IDisposable
{
    private readonly GameRun _run = new GameRun().Boot();

    public GlobalMapGameTests()
    {
        // The dialog has to be played out first, since the tests start from the town in play and
        // tap its map button. The half second after it gives the game frames to settle.
        Assert.True(DialogTaps.PlayThrough(_run.Host, Menu.GetPanel<DialogUI>()!));
        _run.StepSeconds(0.5f);
    }

    public void Dispose() => _run.Dispose();

    private MenuUI Menu => _run.Application!.Resolve<MenuUI>();
    private CameraController Camera => _run.Stage!.Resolve<CameraController>();
    private IRaidsManager Raids => _run.Stage!.Resolve<IRaidsManager>();
    private PointerDriver Pointer => new(_run.Host);

    /// <summary>
    /// Searches inactive objects too, so a component is found whether or not its view is showing.
    /// First throws when there is none, which fails the test at the lookup.
    /// </summary>
    private T Find<T>() where T : Engine.Scenes.Component =>
        _run.Runtime.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;

    /// <summary>
    /// SingleOrDefault gives null when no label is busy and throws when two are, so each read also
    /// checks that at most one raid label is in use.
    /// </summary>
    private RaidMoveMark? ShownLabel => _run.Stage!.Resolve<WorldItemSpawnerBase>().Items.OfType<RaidMoveMark>().SingleOrDefault(m => m.IsBusy);

    private void OpenMap()
    {
        Pointer.Tap("Map button");
        // The camera blends over from the town.
        _run.StepSeconds(1.5f);
    }

    private void TapLocation(RaidLocationType type)
    {
        var location = Find<LocationsManager>().GetMapLocation(type)!;
        // The box's centre is an offset from the location's own position, so their sum is the
        // world point to tap. Rotation and scale are not applied to the offset.
        var box = (BoxCollider)location.mainCollider!;
        Pointer.TapWorld(location.Transform.Position + box.Center);
    }

    [Fact]
    public void The_map_button_switches_to_the_map_camera_and_the_back_button_re_enters_the_station_world()
    {
        var tutorial = _run.Stage!.Resolve<TutorialManager>();

        OpenMap();

        Assert.IsType<GlobalMapState>(_run.Gameplay!.CurrentState);
        Assert.Equal(CameraType.GlobalMap, Camera.CurrentCamera);
        Assert.True(Menu.IsShowed<GlobalMapUI>());
        Assert.False(Menu.IsShowed<LevelUI>());
        // The tutorial stops running while the map is open and must be running again after the way
        // back, which the last assert of this test checks.
        Assert.False(tutorial.IsRunning);
        // The map camera looks at the map, across the sea from the town.
        Assert.InRange(Vector3.Distance(Camera.GetPivotPosition(), GlobalMapLayout.Default().origin), 0f, 30f);

        Pointer.Tap("Back button");
        _run.StepSeconds(0.2f);

        Assert.IsType<GameState>(_run.Gameplay!.CurrentState);
        Assert.Equal(CameraType.Game, Camera.CurrentCamera);
        Assert.False(Menu.IsShowed<GlobalMapUI>());
        Assert.True(Menu.IsShowed<LevelUI>());
        Assert.True(tutorial.IsRunning);
    }

    [Fact]
    public void The_town_is_kept_as_it_was_while_the_map_is_shown_and_on_return()
    {
        var resources = _run.Application!.Resolve<ResourcesDataController>();
        resources.AddResource(Resource.Money, 120);
        // Five seconds let cars or horse wagons spawn and come to rest. The positions taken below
        // are compared exactly later, so a vehicle still rolling would fail the test.
        _run.StepSeconds(5f);
        var cars = Find<CarsManager>();
        var vehicles = cars.SpawnedVisitors.Concat(Find<HorseWagonsManager>().SpawnedVisitors).ToList();
        Assert.NotEmpty(vehicles);
        var before = vehicles.Select(v => v.Transform.Position).ToList();
        double money = resources.GetCount(Resource.Money);

        OpenMap();
        _run.StepSeconds(3f);
        // The car manager must stay active behind the map; the town is neither switched off nor
        // rebuilt.
        Assert.True(cars.IsActiveAndEnabled);
        Pointer.Tap("Back button");
        _run.StepSeconds(0.2f);

        // The queue that waits at the snack bar waits on, where it stood, neither cleared nor made again.
        Assert.All(vehicles, v => Assert.True(v.IsActiveAndEnabled));
        Assert.Equal(before, vehicles.Select(v => v.Transform.Position));
        Assert.Equal(money, resources.GetCount(Resource.Money));
    }

    [Fact]
    public void A_tapped_location_draws_the_route_from_home_and_the_wagon_and_its_timer_go_along_it_until_the_raid_ends()
    {
        OpenMap();

        TapLocation(RaidLocationType.Location_04);

        Assert.True(Raids.IsPlaying);
        Assert.Equal(RaidLocationType.Location_04, Raids.RaidLocationType);
        var mover = Find<MapRoadMover>();
        // The route to Location_04 crosses two roads, the one named Home and then the one named
        // North.
        Assert.Equal(["Home", "North"], mover.Path.Select(s => s.Spline.Name));
        Assert.NotEmpty(Find<PathDrawer>().Points);
        _run.StepSeconds(0.1f);
        // About 29.9 of the 30 seconds are left, and the label drops the fraction: 29.9 shows as
        // 00:29. The same rule gives 00:14 further down, with about 14.9 seconds left.
        Assert.Equal("00:29", ShownLabel?.timerText?.Content);
        Assert.Same(mover.Transform, ShownLabel!.TargetTransform);

        _run.StepSeconds(15f);
        // 15.1 of 30 seconds is a fraction of 0.503. The range leaves room for the frames by which
        // the wagon trails the countdown.
        Assert.InRange(mover.CurrentPosition, 0.48f, 0.55f);
        Assert.Equal("00:14", ShownLabel?.timerText?.Content);

        // Brings the total to 30.6 seconds, just past the raid's end. The half second after it
        // lets the label go out of use.
        _run.StepSeconds(15.5f);
        Assert.False(Raids.IsPlaying);
        _run.StepSeconds(0.5f);
        Assert.Null(ShownLabel);
        Assert.InRange(mover.CurrentPosition, 0.98f, 1f);
        // The line stops short of the road's end by its last step or two.
        var end = Find<LocationsManager>().GetMapLocation(RaidLocationType.Location_04)!.Projector!.Result.Position;
        // Height is set to zero on both sides, so only the distance over the ground counts and the
        // lift of the drawn line does not.
        Assert.InRange(Vector3.Distance(mover.Transform.Position with { Y = 0f }, end with { Y = 0f }), 0f, 2f);
        Assert.NotEmpty(Find<PathDrawer>().Points);
    }

    [Fact]
    public void A_raid_goes_on_while_the_player_is_back_in_the_town_and_a_new_tap_replaces_it()
    {
        OpenMap();
        TapLocation(RaidLocationType.Location_02);
        _run.StepSeconds(5f);
        Pointer.Tap("Back button");
        _run.StepSeconds(5f);
        Assert.True(Raids.IsPlaying);

        OpenMap();
        TapLocation(RaidLocationType.Location_03);

        Assert.Equal(RaidLocationType.Location_03, Raids.RaidLocationType);
        // More than ten seconds of the first raid are gone by now, so a value this close to 30
        // shows that the second tap started a new countdown.
        Assert.InRange(Raids.CurrentDuration, 29.9f, 30f);
        Assert.Equal(["Home", "North", "Coast"], Find<MapRoadMover>().Path.Select(s => s.Spline.Name));
        // The first raid's label shrinks away; one label is left.
        _run.StepSeconds(0.3f);
        Assert.Single(_run.Stage!.Resolve<WorldItemSpawnerBase>().Items.OfType<RaidMoveMark>(), m => m.IsBusy);
    }

    [Fact]
    public void A_raid_to_a_place_with_no_location_counts_down_under_its_label_while_the_wagon_stands_still()
    {
        OpenMap();
        TapLocation(RaidLocationType.Location_01);
        // Lets a first raid run out, so that the wagon stands at a known place with a line drawn.
        // Both must be untouched by the raid that follows.
        _run.StepSeconds(31f);
        var mover = Find<MapRoadMover>();
        var drawn = Find<PathDrawer>().Points.ToList();
        var standing = mover.Transform.Position;
        // With its entry removed from the list, Location_02 can no longer be looked up or tapped,
        // so the raid is created directly on the manager.
        Find<LocationsManager>().mapLocations.RemoveAll(l => l.RaidLocationType == RaidLocationType.Location_02);

        Raids.CreateRaid(RaidLocationType.Location_02, 30);
        _run.StepSeconds(10f);

        Assert.Empty(mover.Path);
        Assert.Equal(standing, mover.Transform.Position);
        Assert.Equal(drawn, Find<PathDrawer>().Points);
        Assert.Equal("00:19", ShownLabel?.timerText?.Content);
        // 10 and 21 seconds make 31, past the 30 of the raid: it ends and gives up its label even
        // though no wagon moved.
        _run.StepSeconds(21f);
        Assert.False(Raids.IsPlaying);
        Assert.Null(ShownLabel);
    }
}

/*
 * Boots the game anew for each test, gets the opening dialog and the hints out of the way, and
 * checks what a station does when it is tapped. Tap brings the camera over a station and sends a
 * pointer tap at its collider; the assertions then read the panels, markers, money and building
 * state that followed. The properties resolve their service at each read, stage objects from the
 * stage and lasting progress from the application. StepSeconds advances the game between action
 * and check, so the waits are part of each scenario.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Tweening;
using Game.Tests.Audio;
using Game.Tests.Boot;
using Game.Tests.Ui;
using LevelSystems;
using Ravnix.UI;
using Stations;

namespace Game.Tests.Stations;

/// <summary>
/// The stations of the shipped stage in a running game, tapped through the real pointer path with the
/// camera over them: the level lock, the panels, building and what building shows.
/// </summary>
[Collection(SoundControllerCollection.Name)]
public sealed class StationSceneTests : IDisposable
{
    /// <summary>
    /// Sounds are switched on because Clicks reads the played clips back from the audio backend.
    /// </summary>
    private readonly GameRun _run = new GameRun(sounds: true).Boot();

    public StationSceneTests()
    {
        // Asserted in the constructor, so a dialog that does not play to its end fails the test at
        // setup and not at some later tap.
        Assert.True(DialogTaps.PlayThrough(_run.Host, _run.Application!.Resolve<MenuUI>().GetPanel<DialogUI>()!));
        // These tests tap the stations themselves; a new player's hints would dim the screen around something else.
        _run.WithoutHints();
    }

    public void Dispose() => _run.Dispose();

    private StationsController Stations => _run.Stage!.Resolve<StationsController>();
    private BuyStationPanel BuyPanel => _run.Stage!.Resolve<BuyStationPanel>();
    private UpgradeStationPanel UpgradePanel => _run.Stage!.Resolve<UpgradeStationPanel>();
    private CameraController Camera => _run.Stage!.Resolve<CameraController>();
    /// <summary>
    /// Buildings, resources and progress come from the application's container, not from the
    /// stage's as the four above.
    /// </summary>
    private GameBuildingsController Buildings => _run.Application!.Resolve<GameBuildingsController>();
    private ResourcesDataController Resources => _run.Application!.Resolve<ResourcesDataController>();
    private GameProgressController Progress => _run.Application!.Resolve<GameProgressController>();

    /// <summary>
    /// Counts over the whole history of the run, so a test has to take a starting value and compare
    /// against it. The cast also requires the run to use the silent backend.
    /// </summary>
    private int Clicks => ((SilentAudioBackend)AudioSystem.Of(_run.Runtime).Backend).History.Count(v => v.Clip.Name.Contains(nameof(Ravnix.Systems.Sounds.SoundName.StationClick), StringComparison.Ordinal));

    /// <summary>Puts the camera over the station, then taps the middle of its building.</summary>
    private void Tap(Station station)
    {
        // The camera goes first and gets three seconds to settle, since the tap point is projected
        // through it. The collider's centre is local to the station and has to be turned into a
        // world point; a collider that is not a box fails at the cast.
        Camera.SetCameraPosition(station.CameraPivot.Position);
        _run.StepSeconds(3f);
        var box = (Engine.Physics.BoxCollider)station.GetSelectionCollider!;
        new PointerDriver(_run.Host).TapWorld(station.Transform.TransformPoint(box.Center), Camera.GetCamera());
    }

    /// <summary>
    /// True only while a shake tween is running, so it has to be read soon after the tap, before
    /// more time is stepped.
    /// </summary>
    private static bool Squashing(Station station) => station.shaker!.shakedTransforms.Any(t => t.IsTweening());

    [Fact]
    public void Below_its_level_a_tap_squashes_the_station_and_clicks_but_opens_nothing_and_leaves_the_camera()
    {
        // No level is gained in this test, so the station is still locked, which the busy lock
        // marker confirms before the tap.
        var paint = Stations.GetStation(StationType.CarPaintStation)!;
        int selected = 0;
        paint.OnSelected += () => selected++;
        int clicks = Clicks;
        var lockMarker = paint.GetComponent<StationLevelBloker>()!.Marker;
        Assert.NotNull(lockMarker);
        Assert.True(lockMarker!.IsBusy);

        Tap(paint);
        // Taken right after the tap and compared one second later: a glide towards the station
        // would move the pivot by more than 0.01.
        var pivot = Camera.GetPivotPosition();

        Assert.True(Squashing(paint));
        Assert.Equal(clicks + 1, Clicks);
        Assert.False(BuyPanel.IsShowed);
        Assert.False(UpgradePanel.IsShowed);
        Assert.Equal(0, selected);
        _run.StepSeconds(1f);
        Assert.InRange(Vector3.Distance(pivot, Camera.GetPivotPosition()), 0f, 0.01f);
    }

    /// <summary>
    /// The rows lie on both sides of the price. With 300 the button works and the purchase leaves
    /// 0; with 299 the panel still opens, but buying is off and the test takes the closing path.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_station_goes_from_locked_to_unlocked_to_tapped_and_then_closed_or_built(double money, bool build)
    {
        var paint = Stations.GetStation(StationType.CarPaintStation)!;
        var blocker = paint.GetComponent<StationLevelBloker>()!;
        var items = paint.GetComponent<StationTakeProfit>()!;
        int available = 0, selected = 0, deselected = 0;
        // The handlers are attached before the level changes, so the counts of exactly 1 below
        // also catch an event raised twice.
        blocker.OnAvialableForBuild += () => available++;
        paint.OnSelected += () => selected++;
        paint.OnDeselected += () => deselected++;

        // Locked: the lock marker shows the level that opens the station.
        Assert.False(blocker.CanBuild);
        Assert.NotNull(blocker.Marker);
        Assert.Null(items.CostBubble);

        // The level is reached: the marker goes, the cost bubble comes, the tutorial is told.
        Progress.NextLevel();
        _run.StepSeconds(0.5f);
        Assert.Null(blocker.Marker);
        Assert.True(items.CostBubble is { IsBusy: true });
        Assert.Equal(1, available);

        // Tapped: the build panel opens for it with its price, and the camera glides to it.
        Resources.AddResource(Resource.Money, money - Resources.GetCount(Resource.Money));
        Tap(paint);
        Assert.True(BuyPanel.IsShowed);
        Assert.Equal(StationType.CarPaintStation, BuyPanel.TargetStation);
        Assert.Equal(1, selected);
        // The bubble is gone while the panel is open; closing without buying must bring it back.
        Assert.Null(items.CostBubble);
        Assert.Equal(build, BuyPanel.CanBuy);
        Assert.Equal(build, BuyPanel.IsOpenInteractable);
        _run.StepSeconds(3f);
        Assert.InRange(Vector3.Distance(paint.CameraPivot.Position, Camera.GetPivotPosition()), 0f, 0.1f);

        if (!build)
        {
            // Closing the panel is what deselects the station, and nothing may be built: no bank
            // item, and the ruined look stays active.
            BuyPanel.Hide();
            Assert.False(BuyPanel.IsShowed);
            Assert.Equal(1, deselected);
            Assert.True(items.CostBubble is { IsBusy: true });
            Assert.Null(items.BankItem);
            Assert.False(Buildings.IsBuilded(StationType.CarPaintStation));
            Assert.True(paint.destructedContainer!.ActiveSelf);
            return;
        }

        // Taps the button on screen, so the purchase goes through the same input path as a
        // player's.
        new PointerDriver(_run.Host).Tap(BuyPanel.buttonOpen!.Rect);
        _run.StepSeconds(1f);
        Assert.False(BuyPanel.IsShowed);
        Assert.True(Buildings.IsBuilded(StationType.CarPaintStation));
        Assert.Equal(0, Resources.GetCount(Resource.Money));
        Assert.Null(items.CostBubble);
        Assert.True(items.BankItem is { IsBusy: true });
        Assert.True(paint.buildedContainer!.ActiveSelf);
        Assert.False(paint.destructedContainer!.ActiveSelf);
        // Building the station opens just the first of its four slots.
        Assert.Equal([true, false, false, false], paint.slots.Select(s => s.IsBuilded));
        // The search starts at the parent of the stations controller's object and includes
        // inactive objects. Single fails the test if there is not exactly one such component.
        var houses = _run.Stage!.Resolve<StationsController>().GameObject.Transform.Parent!.GameObject.GetComponentsInChildren<EnviromentHouses>(includeInactive: true).Single();
        Assert.True(houses.stationHouses.Single(h => h.Station == StationType.CarPaintStation).group!.ActiveSelf);
        // The bar was not built, so its houses must stay hidden; this shows that the purchase
        // reveals its own group and not the whole set.
        Assert.False(houses.stationHouses.Single(h => h.Station == StationType.Bar).group!.ActiveSelf);
    }

    [Fact]
    public void At_level_one_the_snack_bar_opens_its_build_panel_builds_for_free_and_then_opens_the_upgrade_panel()
    {
        var snackBar = Stations.GetStation(StationType.SnackBar)!;
        Tap(snackBar);
        Assert.True(BuyPanel.IsShowed);
        Assert.Equal(StationType.SnackBar, BuyPanel.TargetStation);
        // The test adds no money and gains no level, so the purchase has to be possible with what
        // a new run starts with.
        Assert.True(BuyPanel.CanBuy);

        new PointerDriver(_run.Host).Tap(BuyPanel.buttonOpen!.Rect);
        Assert.True(Buildings.IsBuilded(StationType.SnackBar));
        Assert.True(snackBar.IsActiveAndEnabled);
        Assert.Null(snackBar.GetComponent<StationLevelBloker>()!.Marker);

        // Lets the build panel finish closing before the same station is tapped again. Now that it
        // is built, the tap must lead to the upgrade panel.
        _run.StepSeconds(1f);
        Tap(snackBar);
        Assert.True(UpgradePanel.IsShowed);
        Assert.False(BuyPanel.IsShowed);
    }

    [Fact]
    public void While_its_markers_are_disabled_a_station_built_gets_no_bank_item_from_them()
    {
        var paint = Stations.GetStation(StationType.CarPaintStation)!;
        var items = paint.GetComponent<StationTakeProfit>()!;
        // Disabled before the building is set as built, because the check is that the component
        // ignores that change. SetAsBuilded is called directly, so no tap, panel or payment takes
        // part.
        items.Enabled = false;

        Buildings.SetAsBuilded(StationType.CarPaintStation, 0);
        _run.StepSeconds(0.5f);

        Assert.Null(items.BankItem);
    }
}

using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Game.Tests.Boot;
using Game.Tests.Ui;
using Ravnix.UI;
using Stations;

namespace Game.Tests.Stations;

/// <summary>
/// A new player's first taps and keys in the running game, through the real input path: the intro dialog
/// holds the world back, and the build and station panels answer the window kit's keys.
/// </summary>
public sealed class PanelInputTests : IDisposable
{
    // These tests open the panels themselves; a new player's hints would dim the screen around something else.
    private readonly GameRun _run = new GameRun().Boot().WithoutHints();

    public void Dispose() => _run.Dispose();

    private DialogUI Dialog => _run.Application!.Resolve<MenuUI>().GetPanel<DialogUI>()!;
    private StationsController Stations => _run.Stage!.Resolve<StationsController>();
    private BuyStationPanel BuyPanel => _run.Stage!.Resolve<BuyStationPanel>();
    private UpgradeStationPanel UpgradePanel => _run.Stage!.Resolve<UpgradeStationPanel>();
    private CameraController Camera => _run.Stage!.Resolve<CameraController>();
    private GameBuildingsController Buildings => _run.Application!.Resolve<GameBuildingsController>();
    private ResourcesDataController Resources => _run.Application!.Resolve<ResourcesDataController>();
    private PointerDriver Finger => new(_run.Host);

    /// <summary>Puts the camera over the station and gives the screen point of the middle of its building.</summary>
    private Vector2 Frame(Station station)
    {
        Camera.SetCameraPosition(station.CameraPivot.Position);
        _run.StepSeconds(3f);
        var box = (Engine.Physics.BoxCollider)station.GetSelectionCollider!;
        return Finger.PointOf(station.Transform.TransformPoint(box.Center), Camera.GetCamera());
    }

    [Fact]
    public void While_the_intro_dialog_is_open_a_tap_or_drag_on_the_world_does_nothing_and_quick_return_taps_play_it_through()
    {
        Assert.True(Dialog.IsShowed);
        var snackBar = Stations.GetStation(StationType.SnackBar)!;
        var point = Frame(snackBar);
        // The lot is in the open, beside the dialog's panel: no element of the window is under the finger.
        Assert.Null(UiSystem.For(_run.Runtime).Raycast(point));

        Finger.Tap(point);
        Assert.False(BuyPanel.IsShowed);
        var pivot = Camera.GetPivotPosition();
        Finger.Drag(point, point + new Vector2(200f, 150f), 0.3f);
        _run.StepSeconds(1f);
        Assert.InRange(Vector3.Distance(pivot, Camera.GetPivotPosition()), 0f, 0.01f);
        Assert.False(BuyPanel.IsShowed);

        // Each Return tap is shorter than a frame, and each one answers: once a line is typed out, it goes on.
        for (int i = 0; i < 20 && Dialog.IsShowed; i++)
        {
            string line = Dialog.CurrentText;
            _run.StepSeconds(0.2f + line.Length * Dialog.secondsPerCharacter);
            Finger.PressKey(Key.Enter);
            Assert.True(!Dialog.IsShowed || Dialog.CurrentText != line, $"Return did not advance past \"{line}\".");
        }
        Assert.False(Dialog.IsShowed);

        Finger.Tap(Frame(snackBar));
        Assert.True(BuyPanel.IsShowed);
    }

    [Fact]
    public void Dragging_the_town_keeps_the_ground_under_the_pointer()
    {
        Assert.True(DialogTaps.PlayThrough(_run.Host, Dialog));
        Frame(Stations.GetStation(StationType.SnackBar)!);
        var eye = Camera.GetCamera()!;
        var start = new Vector2(360f, 700f);
        var ray = eye.ScreenPointToRay(start);
        float ground = Camera.GetPivotPosition().Y;
        var grabbed = ray.Origin + ray.Direction * ((ground - ray.Origin.Y) / ray.Direction.Y);

        var end = start + new Vector2(-140f, 180f);
        Finger.Drag(start, end, 0.4f);
        Assert.InRange(Vector2.Distance(Finger.PointOf(grabbed, eye), end), 0f, 2f);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(900, 700)]
    public void The_build_and_station_panels_leave_the_money_and_gems_counters_in_sight(int width, int height)
    {
        _run.Runtime.Platform.SetScreenSize(width, height);
        _run.Host.Step();
        Assert.True(DialogTaps.PlayThrough(_run.Host, Dialog));
        var screen = _run.Application!.Resolve<MenuUI>().GetPanel<LevelUI>()!;
        var counters = new[] { screen.moneyCounter!, screen.gemsCounter! }.Select(c => RectTransform.Of(c.GameObject).ScreenRect).ToArray();
        var snackBar = Stations.GetStation(StationType.SnackBar)!;

        void AssertInSight(StationPanel panel)
        {
            _run.StepSeconds(0.5f);
            var window = panel.windowTransform!.ScreenRect;
            foreach (var counter in counters)
                Assert.True(window.Intersect(counter).Width <= 0f, $"The panel {window} covers the counter {counter} at {width}x{height}.");
            Assert.InRange(window.XMin, 0f, width);
            Assert.InRange(window.XMax, 0f, width);
            Assert.InRange(window.YMin, 0f, height);
            Assert.InRange(window.YMax, 0f, height);
        }

        Finger.Tap(Frame(snackBar));
        Assert.True(BuyPanel.IsShowed);
        AssertInSight(BuyPanel);
        Finger.Tap(BuyPanel.buttonOpen!.Rect);
        Assert.True(Buildings.IsBuilded(StationType.SnackBar));
        _run.StepSeconds(1f);
        Finger.Tap(Frame(snackBar));
        Assert.True(UpgradePanel.IsShowed);
        AssertInSight(UpgradePanel);
    }

    [Fact]
    public void Escape_closes_the_build_and_station_panels_and_enter_builds_and_upgrades_once()
    {
        Assert.True(DialogTaps.PlayThrough(_run.Host, Dialog));
        var snackBar = Stations.GetStation(StationType.SnackBar)!;

        Finger.Tap(Frame(snackBar));
        Assert.True(BuyPanel.IsShowed);
        Finger.PressKey(Key.Escape);
        Assert.False(BuyPanel.IsShowed);
        Assert.False(Buildings.IsBuilded(StationType.SnackBar));

        Finger.Tap(Frame(snackBar));
        Assert.True(BuyPanel.IsShowed);
        Finger.PressKey(Key.Enter);
        Assert.True(Buildings.IsBuilded(StationType.SnackBar));
        Assert.False(BuyPanel.IsShowed);
        // A panel closed by a key answers no more keys.
        _run.StepSeconds(1f);
        Finger.PressKey(Key.Enter);
        Assert.False(BuyPanel.IsShowed);
        Assert.False(UpgradePanel.IsShowed);

        Finger.Tap(Frame(snackBar));
        Assert.True(UpgradePanel.IsShowed);
        Resources.AddResource(Resource.Money, 1_000_000);
        _run.Host.Step();
        int level = Buildings.GetLevel(StationType.SnackBar);
        Finger.PressKey(Key.Enter);
        Assert.Equal(level + 1, Buildings.GetLevel(StationType.SnackBar));
        // A tap of the button upgrades once too: its click adds nothing to its press.
        Finger.Tap(UpgradePanel.buttonUpgrade!.Rect);
        Assert.Equal(level + 2, Buildings.GetLevel(StationType.SnackBar));
        Finger.PressKey(Key.Escape);
        Assert.False(UpgradePanel.IsShowed);
        Assert.Equal(level + 2, Buildings.GetLevel(StationType.SnackBar));
    }
}

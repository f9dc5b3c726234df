using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Game.Tests.Boot;
using Game.Tests.Ui;
using Ravnix.Helpers;
using Ravnix.UI;
using Stations;
using WorldUISystem;

namespace Game.Tests.Stations;

/// <summary>
/// The camera framing every station of the shipped stage at the window sizes the game allows (portrait, the
/// smallest portrait, a landscape window): the station's world items come out on the screen and off the main
/// screen's counters, star bar and buttons, whether the station was tapped (and built) or shown after a level-up.
/// </summary>
public sealed class StationFramingTests : IDisposable
{
    private readonly GameRun _run = new GameRun().Boot();

    public StationFramingTests()
    {
        Assert.True(DialogTaps.PlayThrough(_run.Host, _run.Application!.Resolve<MenuUI>().GetPanel<DialogUI>()!));
        // The hints of a new player move the camera to the station they point at; these tests frame stations by themselves.
        _run.WithoutHints();
    }

    public void Dispose() => _run.Dispose();

    private StationsController Stations => _run.Stage!.Resolve<StationsController>();
    private CameraController Camera => _run.Stage!.Resolve<CameraController>();
    private ScreenCovers Covers => _run.Application!.Resolve<ScreenCovers>();
    private WorldItemSpawnerBase WorldItems => _run.Stage!.Resolve<WorldItemSpawnerBase>();

    public static TheoryData<int, int> Sizes => new() { { 720, 1280 }, { 360, 640 }, { 900, 700 } };

    private void Resize(int width, int height)
    {
        _run.Host.Runtime.Platform.SetScreenSize(width, height);
        _run.StepSeconds(0.2f);
    }

    private List<Rect> CoverRects()
    {
        var covers = new List<Rect>();
        Covers.Collect(covers);
        return covers;
    }

    // The star bar, the counters and both button columns are there to keep clear of.
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_main_screen_publishes_its_bars_and_buttons_inside_the_window(int width, int height)
    {
        Resize(width, height);
        var covers = CoverRects();
        var screen = new Rect(0, 0, width, height);
        var screenUi = _run.Application!.Resolve<MenuUI>().GetPanel<LevelUI>()!;
        foreach (var part in new Engine.Scenes.Component?[] { screenUi.levelView, screenUi.moneyCounter, screenUi.upgradeButton, screenUi.buttonGlobalMap })
        {
            var center = Engine.UI.RectTransform.Of(part!.GameObject).ScreenRect.Center;
            Assert.Contains(covers, c => c.Contains(center));
        }
        Assert.All(covers, c => Assert.Equal(c, c.Intersect(screen)));
    }

    // Framed the way a tap (the zoom as it is), a level-up or the stage's start shows it, every station's items are clear.
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_station_framed_shows_its_items_on_the_screen_and_off_the_main_screen(int width, int height)
    {
        Resize(width, height);
        var covers = CoverRects();
        var faults = new List<string>();
        foreach (float zoom in new[] { Camera.GetZoom(), StationsController.UnlockedStationZoom, Ravnix.StateMachine.Main.GameState.SnackBarZoom })
        {
            foreach (var station in Stations.stations)
            {
                Camera.Frame(station.CameraPivot.Position, station.GetFramedItems(), zoom);
                _run.StepSeconds(4f);
                faults.AddRange(Faults(station, covers, zoom));
            }
        }
        Assert.Empty(faults);
    }

    // The sheriff's words hide the main screen for a while; a station framed meanwhile is clear of it once it is back.
    [Fact]
    public void A_station_framed_while_a_dialog_hides_the_main_screen_is_clear_of_it_once_it_is_back()
    {
        Resize(720, 1280);
        var covers = CoverRects();
        var menu = _run.Application!.Resolve<MenuUI>();
        var faults = new List<string>();
        foreach (var station in Stations.stations)
        {
            menu.Hide<LevelUI>();
            Camera.Frame(station.CameraPivot.Position, station.GetFramedItems(), StationsController.UnlockedStationZoom);
            _run.StepSeconds(4f);
            menu.Show<LevelUI>();
            _run.StepSeconds(0.1f);
            faults.AddRange(Faults(station, covers, StationsController.UnlockedStationZoom));
        }
        Assert.Equal(covers, CoverRects());
        Assert.Empty(faults);
    }

    // Panned by hand so a bank's place falls under the star bar, the bank moves the short way off it (below, or
    // above where the counters leave room) and stays on the screen; once its place is off the screen it leaves with its station.
    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_bank_whose_place_falls_under_the_star_bar_moves_the_short_way_off_it_and_leaves_with_its_station(int width, int height)
    {
        Resize(width, height);
        var buildings = _run.Application!.Resolve<GameBuildingsController>();
        var snackBar = Stations.GetStation(StationType.SnackBar)!;
        if (!buildings.IsBuilded(StationType.SnackBar)) buildings.SetAsBuilded(StationType.SnackBar, 0);
        _run.StepSeconds(0.5f);
        var bank = snackBar.GetComponent<StationTakeProfit>()!.BankItem!;
        var bar = Engine.UI.RectTransform.Of(_run.Application!.Resolve<MenuUI>().GetPanel<LevelUI>()!.levelView!.GameObject).ScreenRect;

        // The pivot that draws the bank's place in the middle of the bar.
        PlaceAt(bank.GetTargetPosition, bar.Center);
        var place = Camera.GetCamera()!.WorldToScreenPoint(bank.GetTargetPosition);
        Assert.True(bar.Contains(new Vector2(place.X, place.Y)), "the bank's place is not under the bar");
        var shown = bank.Rect.ScreenRect;
        Assert.DoesNotContain(CoverRects(), c => ScreenCovers.Overlap(shown, c));
        Assert.Equal(shown, shown.Intersect(new Rect(0, 0, width, height)));
        Assert.InRange(Vector2.Distance(shown.Center, new Vector2(place.X, place.Y)), 0.5f * bar.Height, 2f * shown.Height);

        // Its place above the top of the screen: no longer moved, it is drawn there, off the screen too.
        PlaceAt(bank.GetTargetPosition, new Vector2(bar.Center.X, -0.5f * shown.Height));
        place = Camera.GetCamera()!.WorldToScreenPoint(bank.GetTargetPosition);
        Assert.Equal(place.Y, bank.Rect.ScreenRect.Center.Y, 1f);
    }

    /// <summary>Glides the camera, at its zoom, so that <paramref name="world"/> is drawn at <paramref name="screen"/>, and lets it settle.</summary>
    private void PlaceAt(Vector3 world, Vector2 screen)
    {
        var pivot = Camera.GetPivotPosition() + Camera.GetFramingOffset();
        var seen = Camera.FramingView(pivot, Camera.GetZoom()).OnLevel(screen, world.Y)!.Value;
        Camera.SetCameraPosition(pivot + new Vector3(world.X - seen.X, 0f, world.Z - seen.Z));
        _run.StepSeconds(4f);
    }

    /// <summary>The station's framed items, as the camera shows them now, that lie off the screen or under a cover.</summary>
    private IEnumerable<string> Faults(Station station, List<Rect> covers, float zoom)
    {
        var screen = new Vector2(_run.Runtime.Platform.ScreenWidth, _run.Runtime.Platform.ScreenHeight);
        var area = new Rect(0, 0, screen.X, screen.Y);
        float scale = Camera.WorldItemsScale(screen);
        var eye = Camera.GetCamera()!;
        foreach (var item in station.GetFramedItems())
        {
            var at = eye.WorldToScreenPoint(item.Anchor);
            var rect = item.ScreenRect(new Vector2(at.X, at.Y), scale);
            if (covers.Any(c => ScreenCovers.Overlap(rect, c)) || rect.Intersect(area) != rect)
                yield return string.Create(CultureInfo.InvariantCulture, $"{station.Type} at zoom {zoom:0.00}: {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0}");
        }
    }

    // Tapped and built through the buy panel, each station's bank comes out clear, and no station item anywhere lies under the screen.
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_station_tapped_and_built_shows_its_bank_clear_of_the_main_screen(int width, int height)
    {
        Resize(width, height);
        var progress = _run.Application!.Resolve<GameProgressController>();
        var resources = _run.Application!.Resolve<ResourcesDataController>();
        var buildings = _run.Application!.Resolve<GameBuildingsController>();
        var buyPanel = _run.Stage!.Resolve<BuyStationPanel>();
        var finger = new PointerDriver(_run.Host);
        while (progress.CurrentLevel < 12) progress.NextLevel();
        var faults = new List<string>();
        foreach (var station in Stations.stations)
        {
            resources.AddResource(Resource.Money, 1e12);
            resources.AddResource(Resource.Gems, 1e6);
            Camera.SetCameraPosition(station.CameraPivot.Position);
            _run.StepSeconds(3f);
            var box = (Engine.Physics.BoxCollider)station.GetSelectionCollider!;
            finger.TapWorld(station.Transform.TransformPoint(box.Center), Camera.GetCamera());
            Assert.True(buyPanel.IsShowed, station.Type + " opened no build panel");
            finger.Tap(Engine.UI.RectTransform.Of(buyPanel.buttonOpen!.GameObject));
            _run.StepSeconds(3f);
            Assert.True(buildings.IsBuilded(station.Type), station.Type + " was not built");
            CloseWindows();

            var covers = CoverRects();
            var bank = station.GetComponent<StationTakeProfit>()!.BankItem!;
            var rect = bank.Rect.ScreenRect;
            // The extent the camera frames with holds everything the bank shows, badges and label included.
            var anchor = Camera.GetCamera()!.WorldToScreenPoint(bank.GetTargetPosition);
            var extent = station.GetFramedItems()[0].ScreenRect(new Vector2(anchor.X, anchor.Y) + Nudge(bank), bank.Rect.Canvas!.ScaleFactor);
            foreach (var graphic in bank.GetComponentsInChildren<Engine.UI.Graphic>(includeInactive: true))
            {
                var part = graphic.Rect.ScreenRect;
                if (part.XMin < extent.XMin - 1 || part.YMin < extent.YMin - 1 || part.XMax > extent.XMax + 1 || part.YMax > extent.YMax + 1)
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"{station.Type} bank part {graphic.GameObject.Name} {part} outside {extent}"));
            }
            if (covers.Any(c => ScreenCovers.Overlap(rect, c)) || rect.Intersect(new Rect(0, 0, width, height)) != rect)
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{station.Type} bank: {rect}"));
            foreach (var item in WorldItems.Items.Where(i => i.IsBusy && i is TakeItem or BuildStation or LevelBlock or NewPurchase))
            {
                var at = Camera.GetCamera()!.WorldToScreenPoint(item.GetTargetPosition);
                if (at.Z <= 0 || at.X < 0 || at.Y < 0 || at.X > width || at.Y > height) continue;
                var shown = item.Rect.ScreenRect;
                if (covers.Any(c => ScreenCovers.Overlap(shown, c)))
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"after {station.Type}: {item.GetType().Name} under the screen at {shown}"));
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>How far (pixels) the item has been moved from its anchor's place.</summary>
    private Vector2 Nudge(WorldItem item)
    {
        var anchor = Camera.GetCamera()!.WorldToScreenPoint(item.GetTargetPosition);
        return item.Rect.ScreenRect.Center - new Vector2(anchor.X, anchor.Y);
    }

    /// <summary>A level reached by the builds opens its window; its close button puts the main screen back.</summary>
    private void CloseWindows()
    {
        var menu = _run.Application!.Resolve<MenuUI>();
        // A built station's words hold the world back until the player has read them.
        var finger = new PointerDriver(_run.Host);
        for (int i = 0; i < 20 && menu.GetPanel<DialogUI>() is { IsShowed: true }; i++)
        {
            finger.Tap("Next button");
            _run.StepSeconds(0.5f);
        }
        for (int i = 0; i < 5 && menu.GetPanel<LevelUpUI>() is { IsShowed: true } window; i++)
        {
            window.Hide();
            _run.StepSeconds(1f);
        }
    }
}

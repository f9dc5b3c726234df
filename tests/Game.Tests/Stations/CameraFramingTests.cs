using Game.Tests.Boot;
using Stations;

namespace Game.Tests.Stations;

public sealed class CameraFramingTests : IDisposable
{
    private readonly GameRun _run = new GameRun().Boot();

    public void Dispose() => _run.Dispose();

    // The main screen's counters and level bar take the top seventh of a portrait screen, and the station's
    // bank and bubbles are drawn about a fifth of the screen over its UI point: with the camera on the
    // station that point must sit low enough for them to clear the bar, and its first slot stay on screen.
    [Fact]
    public void The_camera_on_a_station_keeps_its_ui_point_below_the_top_bar_and_its_slots_on_screen()
    {
        _run.Host.Runtime.Platform.SetScreenSize(540, 960);
        var camera = _run.Stage!.Resolve<CameraController>();
        var framed = new List<string>();
        foreach (var station in _run.Stage!.Resolve<StationsController>().stations)
        {
            camera.SetCameraPosition(station.CameraPivot.Position, GameStateZoom);
            _run.StepSeconds(4f);
            var eye = camera.GetCamera()!;
            var ui = eye.WorldToViewportPoint(station.UiPoint.Position);
            var slot = eye.WorldToViewportPoint(station.slots[0].Transform.Position);
            if (ui.Y > 0.61f || slot.Y < 0.05f || slot.X < 0.02f || slot.X > 0.98f)
                framed.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{station.Type}: ui {ui.X:0.00},{ui.Y:0.00} slot {slot.X:0.00},{slot.Y:0.00}"));
        }
        Assert.Empty(framed);
    }

    private static float GameStateZoom => Ravnix.StateMachine.Main.GameState.SnackBarZoom;
}

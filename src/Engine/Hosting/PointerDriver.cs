using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// A finger for tests and scripted scenes on the headless host: taps, holds and drags on a UI element
/// (by name or by reference) or on a world point seen through the main camera. It goes through the real
/// input path: every frame's pointer state is queued on the runtime's input (see
/// <see cref="Input.InputState.QueuePointer"/>) and played by the frames the driver steps, so the UI and
/// the world take it exactly as they take the mouse. Each gesture returns once its release has been played
/// and one more frame has run. Key taps go the same way, through the input's key queue.
/// </summary>
public sealed class PointerDriver
{
    private readonly HeadlessHost _host;

    public PointerDriver(HeadlessHost host) => _host = host;

    private EngineRuntime Runtime => _host.Runtime;

    /// <summary>The screen point (pixels, top-left origin) at the centre of the active UI element named <paramref name="name"/>.</summary>
    public Vector2 PointOf(string name)
    {
        var element = Runtime.Scenes.FindObject(name)?.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"No active UI element is named '{name}'.");
        return PointOf(element);
    }

    public static Vector2 PointOf(RectTransform element) => element.ScreenRect.Center;

    /// <summary>The screen point where the main camera (or <paramref name="camera"/>) sees <paramref name="world"/>.</summary>
    public Vector2 PointOf(Vector3 world, Camera? camera = null)
    {
        var eye = camera ?? Camera.MainOf(Runtime) ?? throw new InvalidOperationException("There is no main camera to see the world point through.");
        var screen = eye.WorldToScreenPoint(world);
        if (screen.Z <= 0f) throw new InvalidOperationException($"The world point {world} is behind the camera.");
        return new Vector2(screen.X, screen.Y);
    }

    public void Tap(string name) => Tap(PointOf(name));
    public void Tap(RectTransform element) => Tap(PointOf(element));
    public void TapWorld(Vector3 world, Camera? camera = null) => Tap(PointOf(world, camera));

    /// <summary>A press and its release, queued together as a quick click is: the press plays in one frame, the release in the next.</summary>
    public void Tap(Vector2 screen)
    {
        Runtime.Input.QueuePointer(screen, true);
        Runtime.Input.QueuePointer(screen, false);
        Play();
    }

    public void Hold(string name, float seconds) => Hold(PointOf(name), seconds);
    public void Hold(RectTransform element, float seconds) => Hold(PointOf(element), seconds);
    public void HoldWorld(Vector3 world, float seconds, Camera? camera = null) => Hold(PointOf(world, camera), seconds);

    /// <summary>Presses at <paramref name="screen"/>, keeps it held for at least <paramref name="seconds"/> of frames, then releases.</summary>
    public void Hold(Vector2 screen, float seconds)
    {
        Runtime.Input.QueuePointer(screen, true);
        for (int i = 0; i < FramesIn(seconds); i++) Runtime.Input.QueuePointer(screen, true);
        Runtime.Input.QueuePointer(screen, false);
        Play();
    }

    public void Drag(string from, Vector2 by, float seconds = 0.25f)
    {
        var start = PointOf(from);
        Drag(start, start + by, seconds);
    }

    public void DragWorld(Vector3 from, Vector3 to, float seconds = 0.25f, Camera? camera = null) =>
        Drag(PointOf(from, camera), PointOf(to, camera), seconds);

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> over <paramref name="seconds"/> of frames, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.25f)
    {
        int steps = Math.Max(1, FramesIn(seconds));
        Runtime.Input.QueuePointer(from, true);
        for (int i = 1; i <= steps; i++) Runtime.Input.QueuePointer(Vector2.Lerp(from, to, i / (float)steps), true);
        Runtime.Input.QueuePointer(to, false);
        Play();
    }

    /// <summary>
    /// A key tap shorter than a frame, as a quick keystroke is: queued on the input (see
    /// <see cref="Input.InputState.QueueKeyPress"/>), pressed in one frame and released in the next.
    /// </summary>
    public void PressKey(Input.Key key)
    {
        Runtime.Input.QueueKeyPress(key);
        while (Runtime.Input.QueuedKeyPresses > 0) _host.Step();
        _host.Step();
        _host.Step();
    }

    private int FramesIn(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds / _host.FrameTime - 1e-4f));

    private void Play()
    {
        while (Runtime.Input.QueuedPointerStates > 0) _host.Step();
        _host.Step();
    }
}

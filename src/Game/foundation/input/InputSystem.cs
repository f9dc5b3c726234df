using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Ravnix.Systems.Input;

/// <summary>
/// The pointer surface of the world: the mouse (one touch) where no window element took the press,
/// turned into four plain events for world selection, the camera rig and swipes. Positions and deltas
/// are screen pixels with the origin at the bottom-left and y pointing up, so "up" on the screen is +y.
///
/// The desktop has no second finger: the wheel (which the host also fills from a trackpad's two-finger
/// scroll) stands in for a pinch and arrives as <see cref="OnPinchAction"/>.
///
/// Each frame, in Update, after the UI has taken its pointer events: pointer down (<see cref="OnTouch"/>),
/// move while held (<see cref="OnMoveAction"/>), drag past the drag threshold (<see cref="OnDragAction"/>),
/// the wheel pinch, pointer up (<see cref="OnRelease"/>). No event is raised while there is no main camera.
///
/// While a window takes input (a window answering the keyboard is shown that holds the world back, see
/// <see cref="WindowKeys.BlocksWorld"/>) the world takes none: a press then is not the world's, the wheel
/// does not pinch, and a press the world had when the window opened is dropped without its release, so it
/// can neither pan the camera nor select what lies behind.
/// </summary>
public sealed class InputSystem : Component
{
    /// <summary>With it off only one touch is reported, and the wheel does not pinch.</summary>
    public bool multiTouchEnabled = true;

    /// <summary>The screen-space canvas the surface lies on; scene data, used only by <see cref="SetCanvasCamera"/>.</summary>
    public Canvas? canvas;

    /// <summary>Pixels the pointer must travel from its press before drags are reported.</summary>
    public float dragThreshold = 10f;

    /// <summary>How far apart two fingers move for one wheel step of the desktop pinch, in pixels.</summary>
    public float wheelPinchPixels = 12f;

    private IPointerCamera? mainCamera;
    private Vector3 previousMousePosition;
    private Vector3 currentMousePosition;
    private Vector3 deltaMousePosition;

    private bool _pressed;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Func<IPointerCamera?>? _findMainCamera;
    private WindowKeys? _windowKeys;

    public event Action? OnTouch;
    public event Action? OnRelease;
    public event Action<Vector2>? OnDragAction;
    public event Action<Vector2>? OnMoveAction;

    /// <summary>Desktop pinch: the change of the distance between two fingers in pixels, positive when they spread (zoom in).</summary>
    public event Action<float>? OnPinchAction;

    /// <summary>Finds the engine's main camera; the desktop default is the window. Setting it forgets the cached camera.</summary>
    public Func<IPointerCamera?>? FindMainCamera
    {
        get => _findMainCamera;
        set
        {
            _findMainCamera = value;
            mainCamera = null;
        }
    }

    /// <summary>The pointer now, bottom-left origin.</summary>
    public Vector2 PointerPosition => ToScreen(Pointer.PointerPosition);

    /// <summary>The pointer's movement this frame in pixels, y up.</summary>
    public Vector2 PointerDeltaPixels => new(Pointer.PointerDelta.X, 0f - Pointer.PointerDelta.Y);

    /// <summary>Touches held on the surface: the mouse is one while its button is down on it.</summary>
    public int TouchCount => _pressed && Pointer.PointerHeld ? 1 : 0;

    internal IPointerCamera? MainCamera
    {
        get
        {
            if (mainCamera is null || !mainCamera.Exists) mainCamera = (FindMainCamera ?? DefaultCamera)();
            return mainCamera is { Exists: true } ? mainCamera : null;
        }
    }

    internal bool IsCameraIncluded => MainCamera is not null;

    /// <summary>True while a shown window takes the input, so the world takes none.</summary>
    public bool WindowTakesInput => (_windowKeys ??= WindowKeys.For(Runtime)).BlocksWorld;

    private InputState Pointer => Runtime.Input;

    protected override void Start()
    {
        mainCamera = null;
        _ = MainCamera;
    }

    protected override void Update()
    {
        var input = Pointer;
        if (!IsCameraIncluded)
        {
            _pressed = false;
            return;
        }
        var camera = MainCamera!;
        var position = ToScreen(input.PointerPosition);
        var delta = new Vector2(input.PointerDelta.X, 0f - input.PointerDelta.Y);
        bool windowOpen = WindowTakesInput;
        if (windowOpen && _pressed)
        {
            _pressed = false;
            _dragging = false;
        }

        if (input.PointerDown)
        {
            _pressed = !input.PointerOverUI && !windowOpen;
            _dragging = false;
            _pressPosition = position;
            if (_pressed) OnTouch?.Invoke();
        }
        else if (_pressed && input.PointerHeld && delta != Vector2.Zero)
        {
            var normalized = new Vector2(delta.X / camera.PixelWidth, delta.Y / camera.PixelHeight);
            OnMoveAction?.Invoke(normalized);
            if (!_dragging && Vector2.Distance(position, _pressPosition) >= dragThreshold) _dragging = true;
            if (_dragging) OnDragAction?.Invoke(normalized);
        }

        if (multiTouchEnabled && input.Wheel != 0f && !windowOpen) OnPinchAction?.Invoke(input.Wheel * wheelPinchPixels);

        if (input.PointerUp && _pressed)
        {
            _pressed = false;
            _dragging = false;
            OnRelease?.Invoke();
        }
    }

    /// <summary>The camera given to <see cref="SetCanvasCamera"/>, and the distance in front of it the canvas stands at.</summary>
    public Camera? CanvasCamera { get; private set; }

    public float CanvasPlaneDistance { get; private set; }

    /// <summary>
    /// Puts the surface's canvas in front of <paramref name="camera"/>, 5 units away. The engine draws every
    /// screen-space canvas over the whole window whatever the camera, so on the desktop the choice is only
    /// kept, for whoever reads it back; the surface's events do not depend on it.
    /// </summary>
    public void SetCanvasCamera(Camera camera)
    {
        CanvasCamera = camera;
        CanvasPlaneDistance = 5f;
    }

    /// <summary>
    /// The pointer's movement since the last call, as a fraction of the screen, for callers that poll
    /// once a frame; zero on the frame the button goes up and while it is not held.
    /// </summary>
    public Vector2 GetNormalizedDragInput()
    {
        var input = Pointer;
        var position = ToScreen(input.PointerPosition);
        var point = new Vector3(position, 0f);
        if (input.PointerDown) previousMousePosition = point;
        if (input.PointerHeld)
        {
            currentMousePosition = point;
            deltaMousePosition = currentMousePosition - previousMousePosition;
            previousMousePosition = currentMousePosition;
        }
        if (input.PointerUp)
        {
            previousMousePosition = currentMousePosition = deltaMousePosition = Vector3.Zero;
        }
        var platform = Runtime.Platform;
        return new Vector2(deltaMousePosition.X / platform.ScreenWidth, deltaMousePosition.Y / platform.ScreenHeight);
    }

    private Vector2 ToScreen(Vector2 topLeft) => new(topLeft.X, Runtime.Platform.ScreenHeight - topLeft.Y);

    private IPointerCamera DefaultCamera() => new WindowCamera(Runtime.Platform);
}

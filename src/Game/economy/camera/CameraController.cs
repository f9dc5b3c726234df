using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Ravnix.Helpers;
using Ravnix.Systems.Input;

/// <summary>The camera rigs the game switches between.</summary>
public enum CameraType
{
    Game = 0,
    GlobalMap = 1,
}

/// <summary>One camera kind of the rig: its virtual camera, and the mover and zoomer that steer it.</summary>
public sealed class CameraHolder
{
    public CameraType CameraType;
    public VirtualCamera VirtualCamera = null!;
    public CameraMover Mover = null!;
    public CameraZoomer Zoomer = null!;

    public void ChangePriority(int priority) => VirtualCamera.Priority = priority;
}

/// <summary>
/// The camera rig of the stage: a virtual camera per <see cref="CameraType"/> follows an invisible pivot
/// from above on the diagonal; a held one-finger drag pans the pivot within the zoom's pan box, a pinch
/// (the wheel on the desktop) zooms between the close and the far offset, and other parts of the game
/// focus it on a point. The most recently chosen camera has the highest priority, and the rendering
/// camera's brain blends to it.
///
/// Order: Awake (each holder's pivot made, its virtual camera set to follow and look at it); enabled:
/// the input subscribed; every frame each mover and zoomer steps toward its target. Used before any
/// holder was chosen (or without holders, as in small test scenes), the rig places
/// <see cref="cameraTransform"/> over the point at once.
/// </summary>
public sealed class CameraController : Component
{
    public List<CameraHolder> cameraHolders = new();
    public Camera? brainCamera;

    /// <summary>The camera placed directly while no holder is chosen.</summary>
    public Transform? cameraTransform;
    public Vector3 nearOffset = new(10f, 10f, -10f);
    public Vector3 farOffset = new(35f, 35f, -35f);

    /// <summary>The share of the screen's smaller side kept free round framed items.</summary>
    public float framingMargin = 0.02f;

    [Inject(Optional = true)] private InputSystem? _inputSystem = null;

    // Unbound in small scenes without the main screen or the world items: then only the screen's edges count.
    [Inject(Optional = true)] private ScreenCovers? _screenCovers = null;
    [Inject(Optional = true)] private WorldUISystem.WorldItemSpawnerBase? _worldItems = null;
    private readonly List<Rect> _covers = new();

    private float _previousTouchesDistance;
    private float _touchesDistance;
    private CameraHolder? _cameraHolder;
    private int _cameraPriority;
    private bool _prepared;
    private Vector3 _directPivot;
    private float _directZoom = 0.5f;

    public CameraType CurrentCamera => _cameraHolder?.CameraType ?? CameraType.Game;

    /// <summary>The current holder's virtual camera priority counter.</summary>
    public int CameraPriority => _cameraPriority;

    protected override void Awake() => Prepare();

    protected override void OnEnable()
    {
        if (_inputSystem is null) return;
        _inputSystem.OnTouch += OnTouch;
        _inputSystem.OnDragAction += OnDrag;
        _inputSystem.OnMoveAction += OnMove;
        _inputSystem.OnPinchAction += OnWheelPinch;
    }

    protected override void OnDisable()
    {
        if (_inputSystem is null) return;
        _inputSystem.OnTouch -= OnTouch;
        _inputSystem.OnDragAction -= OnDrag;
        _inputSystem.OnMoveAction -= OnMove;
        _inputSystem.OnPinchAction -= OnWheelPinch;
    }

    /// <summary>Makes the first holder of that kind current and gives it the highest priority so far.</summary>
    public void ChangeCamera(CameraType cameraType)
    {
        Prepare();
        var holder = cameraHolders.FirstOrDefault(h => h.CameraType == cameraType);
        if (holder is null) return;
        _cameraHolder = holder;
        _cameraPriority++;
        holder.ChangePriority(_cameraPriority);
    }

    /// <summary>Glides to <paramref name="position"/>; the zoom stays.</summary>
    public void SetCameraPosition(Vector3 position)
    {
        if (_cameraHolder is null)
        {
            PlaceDirectly(position, _directZoom);
            return;
        }
        _cameraHolder.Mover.SetCameraPosition(position);
    }

    /// <summary>Glides to <paramref name="position"/> and zooms to <paramref name="zoom"/> (0 near, 1 far; clamped).</summary>
    public void SetCameraPosition(Vector3 position, float zoom)
    {
        if (_cameraHolder is null)
        {
            PlaceDirectly(position, zoom);
            return;
        }
        _cameraHolder.Mover.SetCameraPosition(position);
        _cameraHolder.Zoomer.SetZoom(zoom);
    }

    /// <summary>
    /// Glides to <paramref name="pivot"/> with the view moved aside from it as little as it takes for every item to
    /// come out on the screen clear of the screens over the town (the main screen's counters, star bar and
    /// buttons), and zooms to <paramref name="zoom"/>, or keeps the zoom when none is given. The pivot stays the
    /// point asked for (a drag pans from it); the next plain glide puts the view straight on its point again.
    /// </summary>
    public void Frame(Vector3 pivot, IReadOnlyList<FramedItem> items, float? zoom = null)
    {
        float z = Mathf.Clamp01(zoom ?? GetZoom());
        var framed = FramedPivot(pivot, items, z);
        if (_cameraHolder is null)
        {
            PlaceDirectly(framed, z);
            _directPivot = pivot;
            return;
        }
        // The rig stays on the point asked for; the view is moved aside from it by the framing.
        _cameraHolder.Mover.SetCameraPosition(pivot, framed - pivot);
        _cameraHolder.Zoomer.SetZoom(z);
    }

    /// <summary>How far the view stands aside from the pivot to keep framed items clear (zero after a plain glide).</summary>
    public Vector3 GetFramingOffset() => _cameraHolder?.Mover.FramingOffset ?? Vector3.Zero;

    /// <summary>The pivot <see cref="Frame"/> glides to at <paramref name="zoom"/>; the pivot itself without a camera or a screen.</summary>
    public Vector3 FramedPivot(Vector3 pivot, IReadOnlyList<FramedItem> items, float zoom)
    {
        var camera = GetCamera();
        var screen = new Vector2(Runtime.Platform.ScreenWidth, Runtime.Platform.ScreenHeight);
        if (camera is null || screen.X < 1f || screen.Y < 1f) return pivot;
        var offset = FollowOffset(zoom);
        if (_screenCovers is not null) _screenCovers.Collect(_covers);
        else _covers.Clear();
        float margin = framingMargin * MathF.Min(screen.X, screen.Y);
        // The items grown by the margin must fit the whole screen: they keep the margin from its edges and from the covers.
        var area = new Rect(0f, 0f, screen.X, screen.Y);
        return CameraFraming.Frame(pivot, p => FramingView(p, zoom), items, WorldItemsScale(screen), _covers, area, p => p, margin);
    }

    /// <summary>The view the rig settles into with its pivot at <paramref name="pivot"/> and the zoom at <paramref name="zoom"/>.</summary>
    public CameraFraming.View FramingView(Vector3 pivot, float zoom)
    {
        var camera = GetCamera();
        var screen = new Vector2(Runtime.Platform.ScreenWidth, Runtime.Platform.ScreenHeight);
        return CameraFraming.View.From(pivot, FollowOffset(zoom), camera?.FieldOfView ?? 60f, screen, camera?.NearClipPlane ?? 0.3f, camera?.FarClipPlane ?? 1000f);
    }

    /// <summary>Screen pixels per world-UI canvas unit on a screen of <paramref name="screen"/> pixels.</summary>
    public float WorldItemsScale(Vector2 screen)
    {
        if (_worldItems?.canvasRect?.GameObject.GetComponent<Engine.UI.CanvasScaler>() is { Enabled: true } scaler) return scaler.ScaleFactorFor(screen);
        // The kit's canvases: a 1080x1920 reference, width and height weighed alike.
        return MathF.Sqrt(screen.X / 1080f * (screen.Y / 1920f));
    }

    private Vector3 FollowOffset(float zoom)
    {
        float t = Mathf.Clamp01(zoom);
        return _cameraHolder is { } holder ? Vector3.Lerp(holder.Zoomer.minOffset, holder.Zoomer.maxOffset, t) : Vector3.Lerp(nearOffset, farOffset, t);
    }

    public float GetZoom() => _cameraHolder?.Zoomer.GetZoom() ?? _directZoom;

    public Vector3 GetPivotPosition() => _cameraHolder?.Mover.Pivot.Position ?? _directPivot;

    /// <summary>The rendering camera; without a brain camera set, the camera the rig places directly.</summary>
    public Camera? GetCamera() => brainCamera ?? cameraTransform?.GameObject.GetComponent<Camera>();

    private void Prepare()
    {
        if (_prepared || cameraHolders.Count == 0) return;
        _prepared = true;
        foreach (var holder in cameraHolders)
        {
            if (brainCamera is not null) holder.Mover.Prepare(brainCamera);
            else holder.Mover.Prepare(null);
            holder.VirtualCamera.Follow = holder.Mover.Framing;
            holder.VirtualCamera.LookAt = holder.Mover.Framing;
        }
    }

    private void PlaceDirectly(Vector3 position, float zoom)
    {
        _directPivot = position;
        _directZoom = Mathf.Clamp01(zoom);
        if (cameraTransform is null) return;
        cameraTransform.Position = position + Vector3.Lerp(nearOffset, farOffset, _directZoom);
        cameraTransform.LookAt(position);
    }

    private void OnTouch()
    {
        if (_inputSystem is { TouchCount: >= 2 }) _previousTouchesDistance = TouchesDistance();
    }

    private void OnDrag(Vector2 _)
    {
        if (_inputSystem is not { TouchCount: >= 2 } || _cameraHolder is null) return;
        _touchesDistance = TouchesDistance();
        var zoomer = _cameraHolder.Zoomer;
        zoomer.SetZoom(zoomer.GetZoom() + (_previousTouchesDistance - _touchesDistance) * zoomer.sensitivityMobile * Time.DeltaTime);
        _previousTouchesDistance = _touchesDistance;
    }

    /// <summary>The desktop pinch: the wheel reports how far two fingers would have spread.</summary>
    private void OnWheelPinch(float spread)
    {
        if (_cameraHolder is null) return;
        var zoomer = _cameraHolder.Zoomer;
        zoomer.SetZoom(zoomer.GetZoom() - spread * zoomer.sensitivityMobile * Time.DeltaTime);
    }

    private void OnMove(Vector2 delta)
    {
        if (_inputSystem is not { TouchCount: 1 } input || _cameraHolder is null) return;
        var to = input.PointerPosition;
        if (!_cameraHolder.Mover.Pan(to - input.PointerDeltaPixels, to)) _cameraHolder.Mover.Move(new Vector3(delta.X, delta.Y, 0f));
    }

    // The desktop has one touch at most; a second finger never reaches this surface.
    private static float TouchesDistance() => 0f;
}

/// <summary>
/// Moves one holder's pivot: pans it by drags, glides it toward its target every frame, faster close up,
/// and keeps the target within the pan box of the current zoom.
/// </summary>
public sealed class CameraMover : Component
{
    public const float BOUNDS_DIVIDER = 2f;
    public const string PIVOT_NAME = "[main-vcam-pivot]";
    public const string FRAMING_NAME = "[main-vcam-framing]";

    public CameraZoomer cameraZoomer = null!;
    public bool useCameraForward = true;
    public float moveMultiplierMin = 1100f;
    public float moveMultiplierMax = 3300f;
    public float forwardMultiplier = 3f;
    public float minSmooth = 6f;
    public float maxSmooth = 3f;
    public Vector3 beginWorldPosition;
    public CameraBounds cameraBoundsMin = new(new Vector3(-70f, 0f, -40f), new Vector3(50f, 0f, 60f));
    public CameraBounds cameraBoundsMax = new(new Vector3(-70f, 0f, -40f), new Vector3(50f, 0f, 60f));

    private Vector3 _pivotPosition;
    private Vector3 _framingOffset;
    private Camera? _camera;

    public Transform Pivot { get; private set; } = null!;

    /// <summary>What the virtual camera follows and looks at: the pivot, moved aside by the framing offset.</summary>
    public Transform Framing { get; private set; } = null!;

    /// <summary>The framing offset the view is heading for.</summary>
    public Vector3 FramingOffset => _framingOffset;

    /// <summary>The point the pivot is heading for.</summary>
    public Vector3 Target => _pivotPosition;

    public void Prepare(Camera? camera)
    {
        _camera = camera;
        var pivot = new GameObject(Runtime, PIVOT_NAME);
        pivot.Transform.LocalPosition = beginWorldPosition;
        _pivotPosition = beginWorldPosition;
        pivot.Transform.SetParent(Transform.Parent, worldPositionStays: false);
        Pivot = pivot.Transform;
        Framing = new GameObject(Runtime, FRAMING_NAME).Transform;
        Framing.SetParent(Pivot, worldPositionStays: false);
    }

    /// <summary>Heads for <paramref name="position"/> with the view straight on it.</summary>
    public void SetCameraPosition(Vector3 position) => SetCameraPosition(position, Vector3.Zero);

    /// <summary>Heads for <paramref name="position"/> with the view moved aside by <paramref name="framingOffset"/> (on the ground).</summary>
    public void SetCameraPosition(Vector3 position, Vector3 framingOffset)
    {
        _pivotPosition = position;
        _framingOffset = new Vector3(framingOffset.X, 0f, framingOffset.Z);
    }

    /// <summary>
    /// A drag of the pointer from <paramref name="from"/> to <paramref name="to"/> (screen pixels, bottom-left
    /// origin): the pivot moves at once by the ground's offset between the two points, so the ground point
    /// under the pointer stays under it (a glide in progress ends; the pan box still holds). False without
    /// a camera to see the ground through, or when a point does not look down onto the ground.
    /// </summary>
    public bool Pan(Vector2 from, Vector2 to)
    {
        if (_camera is null || Pivot is null) return false;
        float ground = Pivot.Position.Y;
        if (!GroundPoint(_camera, from, ground, out var a) || !GroundPoint(_camera, to, ground, out var b)) return false;
        var shift = a - b;
        if (Pivot.Parent is { } parent) shift = parent.InverseTransformDirection(shift);
        _pivotPosition = Pivot.LocalPosition + shift;
        ClampTarget(Mathf.Clamp01(cameraZoomer.GetZoom()));
        Pivot.LocalPosition = _pivotPosition;
        return true;
    }

    private static bool GroundPoint(Camera camera, Vector2 screen, float groundY, out Vector3 point)
    {
        // The pointer surface counts y up from the bottom; the camera's screen points count it down from the top.
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, camera.PixelHeight - screen.Y));
        point = default;
        if (ray.Direction.Y > -1e-4f) return false;
        point = ray.Origin + ray.Direction * ((groundY - ray.Origin.Y) / ray.Direction.Y);
        return true;
    }

    /// <summary>A pan by a pointer delta in screen fractions (x right, y up), for a mover without a camera.</summary>
    public void Move(Vector3 delta)
    {
        var cameraTransform = _camera?.Transform;
        var forward = cameraTransform?.Forward ?? Vector3.UnitZ;
        var f = useCameraForward ? new Vector3(forward.X * forwardMultiplier, 0f, forward.Z * forwardMultiplier) : Vector3.UnitZ;
        var r = cameraTransform?.Right ?? Vector3.UnitX;
        float m = moveMultiplierMin + (moveMultiplierMax - moveMultiplierMin) * Mathf.Clamp01(cameraZoomer.GetZoom());
        _pivotPosition += (f * -delta.Y - r * delta.X) * Time.DeltaTime * m;
    }

    private void ClampTarget(float zoom) => _pivotPosition = Clamp(_pivotPosition, zoom);

    /// <summary>The pan box at <paramref name="zoom"/>: the lerp of the close and the far box.</summary>
    public CameraBounds GetBounds(float zoom)
    {
        float t = Mathf.Clamp01(zoom);
        return new CameraBounds(Vector3.Lerp(cameraBoundsMin.Center, cameraBoundsMax.Center, t), Vector3.Lerp(cameraBoundsMin.Size, cameraBoundsMax.Size, t));
    }

    public CameraBounds GetCurrentBounds => GetBounds(cameraZoomer.GetZoom());

    /// <summary>The point kept within the pan box of <paramref name="zoom"/> (the height is left as it is).</summary>
    public Vector3 Clamp(Vector3 point, float zoom)
    {
        var bounds = GetBounds(zoom);
        point.X = Math.Clamp(point.X, (bounds.Center.X - bounds.Size.X) / BOUNDS_DIVIDER, (bounds.Center.X + bounds.Size.X) / BOUNDS_DIVIDER);
        point.Z = Math.Clamp(point.Z, (bounds.Center.Z - bounds.Size.Z) / BOUNDS_DIVIDER, (bounds.Center.Z + bounds.Size.Z) / BOUNDS_DIVIDER);
        return point;
    }

    protected override void Update()
    {
        if (Pivot is null) return;
        float zoom = Mathf.Clamp01(cameraZoomer.GetZoom());
        _pivotPosition = Clamp(_pivotPosition, zoom);
        float factor = Mathf.Clamp01(Time.DeltaTime * (minSmooth + (maxSmooth - minSmooth) * zoom));
        Pivot.LocalPosition = Vector3.Lerp(Pivot.LocalPosition, _pivotPosition, factor);
        Framing.LocalPosition = Vector3.Lerp(Framing.LocalPosition, _framingOffset, factor);
    }
}

/// <summary>A pan box by its centre and size, as the rig's bounds rule reads them.</summary>
public readonly record struct CameraBounds(Vector3 Center, Vector3 Size);

/// <summary>Zooms one holder's virtual camera between its close and far follow offset.</summary>
public sealed class CameraZoomer : Component
{
    public VirtualCamera virtualCamera = null!;
    public float smooth = 15f;
    public float sensitivityEditor = 15f;
    public float sensitivityMobile = 0.5f;
    public Vector3 minOffset = new(10f, 10f, -10f);
    public Vector3 maxOffset = new(35f, 35f, -35f);
    public float zoom = 0.6f;

    private Vector3 _targetOffset;

    public float GetZoom() => zoom;

    public void Zoom(float delta) => zoom = Mathf.Clamp01(zoom + sensitivityMobile * delta * Time.DeltaTime);

    public void SetZoom(float value) => zoom = Mathf.Clamp01(value);

    protected override void Update()
    {
        _targetOffset = Vector3.Lerp(minOffset, maxOffset, Mathf.Clamp01(zoom));
        virtualCamera.FollowOffset = Vector3.Lerp(virtualCamera.FollowOffset, _targetOffset, Mathf.Clamp01(Time.DeltaTime * smooth));
    }
}

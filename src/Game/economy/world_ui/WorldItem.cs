using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.Helpers;

namespace WorldUISystem;

/// <summary>The drawing layers of the world-UI canvas; items of a later layer are drawn over those of an earlier one.</summary>
public enum ItemLayer
{
    Layer_00 = 0,
    Layer_01 = 1,
    Layer_02 = 2,
}

/// <summary>
/// A small screen-space widget that stands over an object of the town: a bank button, a cost bubble, an icon
/// bubble, a hint or a marker. Items come from the world-UI pool (<see cref="WorldItemSpawnerBase"/>).
///
/// Order of calls: the pool makes the item, gives it the canvas and calls <see cref="Hide"/>, so a new item is free
/// 0.15 s later unless it is shown first. <see cref="Show"/> stores the target, moves over it at once, starts the
/// show animation (<see cref="OnShow"/> runs when it ends) and activates the object: the item is busy. Every late
/// update, while active, it moves over its target again. <see cref="Hide"/> starts the hide animation; when it
/// ends <see cref="OnHide"/> runs and the object goes inactive: the item is free. A show within the hide
/// animation cancels the pending deactivation. Disabling or destroying the item kills its rect's tweens
/// without completing them, so a hide cut short that way runs no <see cref="OnHide"/>.
/// </summary>
public abstract class WorldItem : Component
{
    public const float ShowGrowDuration = 0.15f;
    public const float ShowSettleDuration = 0.1f;
    public const float HideDuration = 0.15f;

    private ItemLayer _layer;

    /// <summary>The item's own rect, moved and scaled; the object's rect when none is set.</summary>
    public RectTransform? rect;

    [Inject] protected CameraController _cameraController = null!;

    // Unbound in scenes without the main screen: then nothing is nudged.
    [Inject(Optional = true)] private ScreenCovers? _screenCovers = null;
    private readonly List<Rect> _clearRects = new(1);
    private RectTransform? _canvasRect;
    private Canvas? _canvas;
    protected Transform? _targetTransform;
    protected float _yOffset;
    // Made once for the pooled item: every show and hide hands them to its tweens, and a method group or a
    // lambda would make a new delegate each time.
    private readonly Action _shown;
    private readonly Action _hidden;

    protected WorldItem()
    {
        _shown = OnShow;
        _hidden = Hidden;
    }

    /// <summary>The canvas layer the item is parented to.</summary>
    public ItemLayer Layer
    {
        get => _layer;
        set => _layer = value;
    }

    public bool IsBusy => GameObject.ActiveSelf;

    public Transform? TargetTransform => _targetTransform;

    public float YOffset => _yOffset;

    public RectTransform Rect => rect ??= RectTransform.Of(GameObject);

    /// <summary>The target's world position raised by the item's height along the world's up axis.</summary>
    public Vector3 GetTargetPosition => (_targetTransform?.Position ?? Vector3.Zero) + Vector3.UnitY * _yOffset;

    public void Show(Transform target, float yOffset)
    {
        _targetTransform = target;
        _yOffset = yOffset;
        MoveToTarget();
        AnimateShow(_shown);
        GameObject.SetActive(true);
    }

    public void Hide() => AnimateHide(_hidden);

    private void Hidden()
    {
        OnHide();
        GameObject.SetActive(false);
    }

    public void MoveToTarget()
    {
        if (_canvasRect is null || _targetTransform is null || _targetTransform.GameObject.IsDestroyed) return;
        var camera = _cameraController.GetCamera();
        if (camera is null) return;
        Rect.AnchoredPosition = _canvasRect.WorldToCanvasPosition(camera, GetTargetPosition) + ClearOfScreens(camera);
    }

    public void SetCanvasRect(RectTransform canvasRect)
    {
        _canvasRect = canvasRect;
        _canvas = canvasRect.GameObject.GetComponent<Canvas>();
    }

    /// <summary>
    /// How far the item reaches round its anchor (canvas units, y up) when it must not lie under the screens
    /// over the town; null for an item that goes wherever its target is.
    /// </summary>
    protected virtual (Vector2 Min, Vector2 Max)? ClearExtent => null;

    /// <summary>
    /// The shortest move (canvas units) that takes the item off the main screen's bars and buttons, and keeps it
    /// on the screen, while its anchor is on the screen, so what the game points at can be tapped where it shows;
    /// nothing for an item that is clear, or whose anchor is off the screen (it leaves with its target).
    /// </summary>
    private Vector2 ClearOfScreens(Engine.Rendering.Camera camera)
    {
        if (ClearExtent is not { } extent || _screenCovers is null || _canvas is null) return Vector2.Zero;
        var covers = _screenCovers.Current;
        if (covers.Count == 0) return Vector2.Zero;
        var anchor = camera.WorldToScreenPoint(GetTargetPosition);
        float width = Runtime.Platform.ScreenWidth, height = Runtime.Platform.ScreenHeight;
        if (anchor.Z <= 0f || anchor.X < 0f || anchor.Y < 0f || anchor.X > width || anchor.Y > height) return Vector2.Zero;
        float scale = _canvas.ScaleFactor;
        if (scale <= 0f) return Vector2.Zero;
        var exact = new FramedItem(GetTargetPosition, extent.Min, extent.Max).ScreenRect(new Vector2(anchor.X, anchor.Y), scale);
        // A pixel of air, so an item moved next to a bar does not touch it.
        var rect = Engine.Core.Rect.MinMax(exact.XMin - 1f, exact.YMin - 1f, exact.XMax + 1f, exact.YMax + 1f);
        bool covered = false;
        // Indexed: a foreach over the read-only list would box its enumerator, every item every frame.
        for (int i = 0; i < covers.Count; i++) covered |= ScreenCovers.Overlap(rect, covers[i]);
        if (!covered) return Vector2.Zero;
        _clearRects.Clear();
        _clearRects.Add(rect);
        // Kept on the screen as it moves: a move off a bar must not take it out of reach.
        var shift = ScreenCovers.ClearShift(_clearRects, covers, new Rect(0f, 0f, width, height));
        return new Vector2(shift.X / scale, -shift.Y / scale);
    }

    public void AnimateShow(Action? completed)
    {
        var t = Rect.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        var sequence = TweenManager.For(Runtime).Sequence().SetTarget(t);
        sequence.Append(t.TweenScale(1.2f, ShowGrowDuration));
        sequence.Append(t.TweenScale(1f, ShowSettleDuration));
        if (completed is not null) sequence.OnComplete(completed);
    }

    public void AnimateHide(Action? completed)
    {
        var t = Rect.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        var tween = t.TweenScale(0f, HideDuration);
        if (completed is not null) tween.OnComplete(completed);
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    protected override void LateUpdate() => MoveToTarget();

    protected override void OnDisable() => Rect.Transform.KillTweens();

    protected override void OnDestroy() => Rect.Transform.KillTweens();
}

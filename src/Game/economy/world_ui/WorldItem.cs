using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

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
    private RectTransform? _canvasRect;
    protected Transform? _targetTransform;
    protected float _yOffset;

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
        AnimateShow(OnShow);
        GameObject.SetActive(true);
    }

    public void Hide() => AnimateHide(() =>
    {
        OnHide();
        GameObject.SetActive(false);
    });

    public void MoveToTarget()
    {
        if (_canvasRect is null || _targetTransform is null || _targetTransform.GameObject.IsDestroyed) return;
        var camera = _cameraController.GetCamera();
        if (camera is null) return;
        Rect.AnchoredPosition = _canvasRect.WorldToCanvasPosition(camera, GetTargetPosition);
    }

    public void SetCanvasRect(RectTransform canvasRect) => _canvasRect = canvasRect;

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

using System.Numerics;
using Engine.Async;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Ravnix.UI;

/// <summary>
/// Tells of each change of a button's visual state (normal, highlighted, pressed, disabled), each time
/// with whether the button can be pressed; it sits beside the button and looks after the toolkit's own transition.
/// </summary>
public sealed class ButtonInteractable : Component
{
    private Button? _button;
    private SelectionState _prevState = SelectionState.Normal;

    public event Action<bool>? InteractableChanged;

    protected override void LateUpdate()
    {
        _button ??= GetComponent<Button>();
        if (_button is null) return;
        var state = _button.CurrentState;
        if (state == _prevState) return;
        _prevState = state;
        InteractableChanged?.Invoke(_button.IsInteractable());
    }
}

/// <summary>
/// A light sweep: a stripe runs across its container, which bumps in scale when <see cref="useScale"/>.
/// With <see cref="autoplay"/> it sweeps again every <see cref="playDelay"/> seconds while enabled.
/// </summary>
public sealed class GlowAnimation : Component
{
    public bool useScale = true;
    public bool autoplay;
    public float playDelay = 2f;
    public float glowDuration = 0.5f;
    public RectTransform? glowRect;
    public RectTransform? mainContainerRect;

    private CancellationTokenSource? _loop;

    /// <summary>How many sweeps have started.</summary>
    public int PlayCount { get; private set; }

    protected override void OnEnable()
    {
        ResetRect();
        if (autoplay) Autoplay(CancellationSourceExtensions.Renew(ref _loop).Token).Forget();
    }

    protected override void OnDisable() => CancellationSourceExtensions.CancelAndDispose(ref _loop);

    public void ResetRect()
    {
        if (glowRect is null) return;
        glowRect.KillTweens();
        glowRect.AnchoredPosition = Vector2.Zero;
    }

    public void Play()
    {
        PlayCount++;
        ResetRect();
        if (glowRect is not null && mainContainerRect is not null)
            glowRect.TweenAnchorPosX(mainContainerRect.Rect.Width + 3 * glowRect.Rect.Width, glowDuration);
        if (useScale && mainContainerRect is not null)
        {
            var t = mainContainerRect.Transform;
            t.KillTweens();
            Tweens.Sequence().Append(t.TweenScale(1.1f, 0.3f)).Append(t.TweenScale(1f, 0.2f)).SetTarget(t);
        }
    }

    private async Task Autoplay(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            await GameTask.Delay(playDelay, token);
            Play();
        }
    }
}

/// <summary>A window's parts popping in one after another when it is enabled, and scaling out together on request.</summary>
public sealed class WindowScalingElements : Component
{
    public Transform[] scaleTransforms = [];
    public float scaleDuration = 0.25f;
    public Ease scaleEase = Ease.OutBack;
    private Sequence? _sequence;

    protected override void OnEnable() => ShowAnimation();

    public void ShowAnimation()
    {
        _sequence?.Kill();
        var sequence = Tweens.Sequence();
        foreach (var t in scaleTransforms)
        {
            t.LocalScale = Vector3.Zero;
            sequence.Append(t.TweenScale(1f, scaleDuration).SetEase(scaleEase));
        }
        _sequence = sequence;
    }

    public void HideAnimation(float delayInterval, Action? callback)
    {
        _sequence?.Kill();
        var sequence = Tweens.Sequence().AppendInterval(delayInterval);
        for (int i = scaleTransforms.Length - 1; i >= 0; i--)
            sequence.Join(scaleTransforms[i].TweenScale(0f, scaleDuration).SetEase(Ease.Linear));
        sequence.OnComplete(() => callback?.Invoke());
        _sequence = sequence;
    }
}

/// <summary>Hides its element when enabled and fades it in after <see cref="delay"/> seconds of game time.</summary>
public sealed class DelayShowElement : Component
{
    public CanvasGroup? canvasGroup;
    public float delay = 3f;
    private CancellationTokenSource? _wait;

    protected override void OnEnable() => HideElement();

    protected override void OnDisable() => CancellationSourceExtensions.CancelAndDispose(ref _wait);

    public void HideElement()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        var token = CancellationSourceExtensions.Renew(ref _wait).Token;
        ShowLater(token).Forget();
    }

    public void ShowElement()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        if (canvasGroup is null) return;
        canvasGroup.KillTweens();
        canvasGroup.TweenAlpha(1f, 0.5f);
    }

    private async Task ShowLater(CancellationToken token)
    {
        await GameTask.Delay(delay, token);
        ShowElement();
    }
}

/// <summary>Runs an action after a delay of real frames, unless a swipe cancels it first.</summary>
public sealed class BlockPopupOnSwipe : Component
{
    private Action? _popupAction;
    private CancellationTokenSource? _pending;
    private bool _cancelPopup;

    public void Init(Action popupAction) => _popupAction = popupAction;

    public void TryShowPopupWithDelay(float delay)
    {
        CancelPendingPopup();
        _cancelPopup = false;
        if (delay <= 0f)
        {
            _popupAction?.Invoke();
            return;
        }
        Wait(delay, CancellationSourceExtensions.Renew(ref _pending).Token).Forget();
    }

    public void CancelPendingPopup()
    {
        _cancelPopup = true;
        CancellationSourceExtensions.CancelAndDispose(ref _pending);
    }

    protected override void OnDestroy() => CancelPendingPopup();

    private async Task Wait(float delay, CancellationToken token)
    {
        float elapsed = 0f;
        while (elapsed < delay)
        {
            if (_cancelPopup) return;
            await GameTask.NextFrame(token);
            elapsed += Runtime.Clock.UnscaledDeltaTime;
        }
        if (!_cancelPopup) _popupAction?.Invoke();
    }
}

/// <summary>Blends the canvas scaler between width and height matching by the screen width, between a slim and a fat screen.</summary>
public sealed class CanvasAdapter : Component
{
    public CanvasScaler? canvas;
    public Vector2 slimScreen = new(1080, 1920);
    public Vector2 fatScreen = new(1440, 1920);

    protected override void Awake() => Apply(Runtime.Platform.ScreenWidth);

    /// <summary>The match value for a screen <paramref name="screenWidth"/> pixels wide.</summary>
    public float MatchFor(float screenWidth) =>
        fatScreen.X == slimScreen.X ? 0f : Math.Clamp((screenWidth - slimScreen.X) / (fatScreen.X - slimScreen.X), 0f, 1f);

    public void Apply(float screenWidth)
    {
        if (canvas is not null) canvas.MatchWidthOrHeight = MatchFor(screenWidth);
    }
}

/// <summary>Sets a rect's lower margin for the platform when it starts.</summary>
public sealed class BottomOffsetSetter : Component
{
    public RectTransform? targetRect;
    public float androidOffsetPx;
    public float iosOffsetPx;

    protected override void Start() => ApplyPlatformOffset();

    public void ApplyPlatformOffset() => SetBottomOffset(androidOffsetPx);

    public void SetBottomOffset(float offset)
    {
        if (targetRect is not null) targetRect.OffsetMin = targetRect.OffsetMin with { Y = offset };
    }
}

/// <summary>Sets a rect's anchored height for the platform when it starts.</summary>
public sealed class VerticalPositionSetter : Component
{
    public RectTransform? targetRect;
    public float androidY;
    public float iosY;

    protected override void Start() => ApplyPlatformY();

    public void ApplyPlatformY() => SetY(androidY);

    public void SetY(float y)
    {
        if (targetRect is not null) targetRect.AnchoredPosition = targetRect.AnchoredPosition with { Y = y };
    }
}

/// <summary>Spins its object about the forward axis at <see cref="rotationSpeed"/> degrees a second while enabled.</summary>
public sealed class UIRoation : Component
{
    public float rotationSpeed = 180f;

    protected override void OnEnable() =>
        Transform.TweenLocalRotate(new Vector3(0, 0, 360f), 360f / MathF.Max(MathF.Abs(rotationSpeed), 1e-3f), RotationPath.Relative)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetTarget(this);

    protected override void OnDisable() => this.KillTweens();
}

/// <summary>One panel of an animated end screen: how it appears.</summary>
public sealed class UIElementAppearData
{
    public Transform? elementTransform;
    public float startValue;
    public float endValue = 1f;
    public float appearElementTime = 0.3f;
    public float appearElementDelay = 0.2f;
    public Ease appearElementEase = Ease.OutBounce;
}

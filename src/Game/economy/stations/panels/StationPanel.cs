using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.UI;

namespace Stations;

/// <summary>
/// The small window that opens next to a tapped station: the build panel or the upgrade panel. It stays
/// on its station while the camera moves, closes when its close area is pressed or when any other window
/// or reward popup opens, and tells the station when it closes. One panel serves one station at a time.
///
/// Order: created (closed, subscribed to the window registry and the reward popups); <see cref="Show"/>
/// (station and position kept, <see cref="OnShow"/>, <see cref="FillWindow"/>, <see cref="OnShowed"/>);
/// <see cref="Hide"/> (the station deselected, <see cref="OnHide"/>); destroyed: unsubscribed.
/// </summary>
public abstract class StationPanel : Component
{
    /// <summary>The panel body: scaled in and out, placed over the station every frame.</summary>
    public RectTransform? windowTransform;

    /// <summary>The canvas whose coordinates the panel is placed in.</summary>
    public RectTransform? canvasRect;

    /// <summary>Active while the panel is open.</summary>
    public RectTransform? openRect;

    /// <summary>The close area; a press on it closes the panel.</summary>
    public EventTrigger? buttonClose;

    /// <summary>The window kit's keys of the panel (Enter its main button, Escape its close button); they answer only while it is open.</summary>
    public KeyWindow? keys;

    [Inject] protected GameProgressController _gameProgress = null!;
    [Inject] protected ResourcesDataController _resourceController = null!;
    [Inject] protected CameraController _cameraController = null!;
    [Inject] protected GameBuildingsController _buildingsController = null!;
    [Inject] protected MenuUI _menuUI = null!;
    [Inject] protected IRewardPopUps _rewardPopUpManager = null!;

    protected Station? _currentStation;
    protected Vector3 _targetPosition;

    public bool IsShowed { get; private set; }

    public StationType TargetStation => _currentStation?.Type ?? StationType.None;

    /// <summary>The station the panel was last shown for; kept after it closed.</summary>
    public Station? CurrentStation => _currentStation;

    public event Action? OnShowed;

    [Inject]
    public void SetUp()
    {
        openRect?.GameObject.SetActive(false);
        if (keys is not null) keys.Enabled = false;
        buttonClose?.Add(EventTriggerType.PointerDown, _ => Hide());
        _menuUI.OnPanelShowed += TryHide;
        _rewardPopUpManager.OnPanelShowed += TryHide;
        OnCreated();
    }

    /// <summary>The subclass's own set-up when the panel is created, after the base set-up.</summary>
    protected virtual void OnCreated()
    {
    }

    public void Show(Vector3 position, Station station)
    {
        // Shown again while open (another station tapped): it lets go of what it followed for the first,
        // or every such show would follow the changes once more, for as long as the run lasts.
        if (IsShowed) OnHide();
        _currentStation = station;
        _targetPosition = position;
        AnimateShow();
        PlaceWindow();
        OnShow();
        FillWindow();
        openRect?.GameObject.SetActive(true);
        if (keys is not null) keys.Enabled = true;
        IsShowed = true;
        OnShowed?.Invoke();
    }

    public void Hide()
    {
        _currentStation?.Deselect();
        OnHide();
        IsShowed = false;
        // The keys go at once: a panel shrinking away answers no Enter.
        if (keys is not null) keys.Enabled = false;
        AnimateHide();
    }

    /// <summary>Keeps the open panel on its station while the camera pans and zooms.</summary>
    protected override void LateUpdate()
    {
        if (IsShowed) PlaceWindow();
    }

    /// <summary>Canvas units kept clear between the panel and the screen's edges.</summary>
    public const float ScreenMargin = 24f;

    /// <summary>Canvas units kept clear between the panel and what it leaves in sight (<see cref="IPanelKeepClear"/>).</summary>
    public const float KeepClearGap = 16f;

    private void PlaceWindow()
    {
        if (windowTransform is null || canvasRect is null || _cameraController.GetCamera() is not { } camera) return;
        var at = canvasRect.WorldToCanvasPosition(camera, _targetPosition);
        // A station near the screen's edge keeps its whole panel on the screen.
        var half = canvasRect.Size / 2f;
        var size = windowTransform.Rect.Size;
        var pivot = windowTransform.Pivot;
        float minX = -half.X + size.X * pivot.X + ScreenMargin, maxX = half.X - size.X * (1f - pivot.X) - ScreenMargin;
        float minY = -half.Y + size.Y * pivot.Y + ScreenMargin, maxY = half.Y - size.Y * (1f - pivot.Y) - ScreenMargin;
        if (minX <= maxX) at.X = Math.Clamp(at.X, minX, maxX);
        if (minY <= maxY) at.Y = Math.Clamp(at.Y, minY, maxY);
        at.Y = KeepClear(at, size, pivot, minY <= maxY ? minY : at.Y);
        windowTransform.AnchoredPosition = at;
    }

    /// <summary>
    /// The panel's height on the canvas after it has moved down below everything it would cover of what is
    /// kept in sight (the counters), but never lower than <paramref name="lowest"/>, so it stays on the screen.
    /// </summary>
    private float KeepClear(Vector2 at, Vector2 size, Vector2 pivot, float lowest)
    {
        var screen = UiSystem.For(Runtime).ScreenSize;
        if (canvasRect is null || screen.X <= 0 || screen.Y <= 0) return at.Y;
        var canvas = canvasRect.Size;
        var canvasPivot = canvasRect.Pivot;
        float left = at.X - size.X * pivot.X, right = left + size.X;
        float y = at.Y;
        foreach (var window in _menuUI.uiPanels)
        {
            if (window is not IPanelKeepClear keeper) continue;
            foreach (var keep in keeper.KeepClear) y = Below(keep, y);
        }
        return Math.Max(y, lowest);

        float Below(Engine.Core.Rect keep, float y)
        {
            // Screen pixels (top-left origin) to the canvas's centred units with y up.
            float keepLeft = keep.XMin / screen.X * canvas.X - canvas.X * canvasPivot.X;
            float keepRight = keep.XMax / screen.X * canvas.X - canvas.X * canvasPivot.X;
            float keepBottom = (1f - keep.YMax / screen.Y) * canvas.Y - canvas.Y * canvasPivot.Y;
            float keepTop = (1f - keep.YMin / screen.Y) * canvas.Y - canvas.Y * canvasPivot.Y;
            if (keepRight <= left || keepLeft >= right) return y;
            float top = y + size.Y * (1f - pivot.Y), bottom = y - size.Y * pivot.Y;
            if (top <= keepBottom - KeepClearGap || bottom >= keepTop) return y;
            return y - (top - (keepBottom - KeepClearGap));
        }
    }

    private void AnimateShow()
    {
        if (windowTransform is null) return;
        var t = windowTransform.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        TweenManager.For(Runtime).Sequence()
            .Append(t.TweenScale(1.2f, 0.1f))
            .Append(t.TweenScale(1f, 0.1f))
            .SetTarget(t);
    }

    private void AnimateHide()
    {
        if (windowTransform is null)
        {
            openRect?.GameObject.SetActive(false);
            return;
        }
        var t = windowTransform.Transform;
        t.KillTweens();
        t.TweenScale(0f, 0.15f).OnComplete(() => openRect?.GameObject.SetActive(false));
    }

    public void TryHide()
    {
        if (IsShowed) Hide();
    }

    protected abstract void OnShow();

    protected abstract void FillWindow();

    protected abstract void OnHide();

    protected override void OnDestroy()
    {
        _menuUI.OnPanelShowed -= TryHide;
        _rewardPopUpManager.OnPanelShowed -= TryHide;
        OnHide();
    }
}

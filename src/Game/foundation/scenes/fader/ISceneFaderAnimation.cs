using Engine.Async;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Ravnix.SceneFader;

/// <summary>The look of the scene fader: animated and immediate forms of covering and uncovering the screen.</summary>
public interface ISceneFaderAnimation
{
    /// <summary>Animates the cover in and runs <paramref name="callback"/> (when given) at its end.</summary>
    void Show(Action? callback);

    /// <summary>Animates the cover out and runs <paramref name="callback"/> (when given) at its end.</summary>
    void Hide(Action? callback);

    void ShowImmediately();
    void HideImmediately();
}

/// <summary>
/// Base of every fader look: a component drawn as a full-screen overlay layer above everything else
/// while its object is active, with its own tweens and one cancellable routine.
///
/// Order of calls: Awake (the tween hook is added, then <see cref="OnCreated"/>), OnEnable (the layer is
/// registered for drawing), every frame after LateUpdate the tweens advance (also while the object is
/// inactive), OnDisable (the layer is removed), OnDestroy (the hook goes and the routine is cancelled).
/// </summary>
public abstract class BaseSceneFaderAnimation : Component, ISceneFaderAnimation, IOverlayLayer
{
    /// <summary>Above every window and popup.</summary>
    public const int FaderSortOrder = 30000;

    private IDisposable? _tweenHook;
    private CancellationTokenSource? _routine;

    protected FaderTweenRunner Tweens { get; } = new();

    public int SortOrder => FaderSortOrder;
    public bool Visible => IsActiveAndEnabled;

    public abstract void Hide(Action? callback);
    public abstract void HideImmediately();
    public abstract void Show(Action? callback);
    public abstract void ShowImmediately();

    public abstract void Draw(IOverlayPainter painter);

    /// <summary>Runs the tweens by hand; the frame loop does it once a frame.</summary>
    internal void AdvanceTweens(float deltaTime) => Tweens.Advance(deltaTime);

    protected sealed override void Awake()
    {
        _tweenHook = Runtime.AddFrameHook(FramePhase.PostLateUpdate, () => Tweens.Advance(Runtime.Clock.DeltaTime));
        OnCreated();
    }

    /// <summary>What the look builds or records once, when it is created.</summary>
    protected virtual void OnCreated()
    {
    }

    protected override void OnEnable() => Runtime.Services.GetOrAdd(() => new DrawRegistry()).Add(this);

    protected override void OnDisable() => Runtime.Services.Find<DrawRegistry>()?.Remove(this);

    protected override void OnDestroy()
    {
        _tweenHook?.Dispose();
        CancellationSourceExtensions.CancelAndDispose(ref _routine);
    }

    /// <summary>Stops the running routine of this look, if any, and starts <paramref name="routine"/> in its place.</summary>
    protected void StartRoutine(Func<CancellationToken, Task> routine)
    {
        var source = CancellationSourceExtensions.Renew(ref _routine);
        RunUntilCancelled(routine, source.Token).Forget();
    }

    private static async Task RunUntilCancelled(Func<CancellationToken, Task> routine, CancellationToken token)
    {
        try
        {
            await routine(token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }
}

using Engine.Async;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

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
/// while its object is active, with tweens of the engine on its parts and one cancellable routine.
///
/// Order of calls: Awake (<see cref="OnCreated"/>), OnEnable (the layer is registered for drawing),
/// OnDisable (the layer is removed), OnDestroy (the routine is cancelled; the tweens, linked to the
/// look's object, go with it). Tweens run after LateUpdate, also while the object is inactive.
/// </summary>
public abstract class BaseSceneFaderAnimation : Component, ISceneFaderAnimation, IOverlayLayer
{
    /// <summary>Above every window and popup.</summary>
    public const int FaderSortOrder = 30000;

    private CancellationTokenSource? _routine;

    /// <summary>Where the look draws among the overlay layers; <see cref="FaderSortOrder"/> unless set.</summary>
    public int SortOrder { get; set; } = FaderSortOrder;
    public bool Visible => IsActiveAndEnabled;

    public abstract void Hide(Action? callback);
    public abstract void HideImmediately();
    public abstract void Show(Action? callback);
    public abstract void ShowImmediately();

    public abstract void Draw(IOverlayPainter painter);

    /// <summary>Whether the look hides the whole screen now; none does unless it says so.</summary>
    public virtual bool CoversScreen => false;

    protected sealed override void Awake() => OnCreated();

    /// <summary>What the look builds or records once, when it is created.</summary>
    protected virtual void OnCreated()
    {
    }

    protected override void OnEnable() => Runtime.Services.GetOrAdd(() => new DrawRegistry()).Add(this);

    protected override void OnDisable() => Runtime.Services.Find<DrawRegistry>()?.Remove(this);

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _routine);

    /// <summary>A game-time tween of one value of <paramref name="target"/>, found and killed by that target.</summary>
    protected Tweener<float> TweenValue(object target, Func<float> getter, Action<float> setter, float end, float duration, Ease ease) =>
        TweenManager.For(Runtime).To(getter, setter, end, duration).SetEase(ease).SetTarget(target).SetLink(GameObject);

    /// <summary>Stops the running tweens of <paramref name="target"/> where they are, without completing them.</summary>
    protected void KillTweens(object target) => TweenManager.For(Runtime).Kill(target);

    protected Sequence NewSequence() => TweenManager.For(Runtime).Sequence().SetLink(GameObject);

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

using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;

namespace TutorialSystem;

/// <summary>
/// One hint of the tutorial, a scene component. It watches the game for the moment its hint helps (subscribing when
/// enabled, unsubscribing when disabled), asks the manager to queue it, and shows and hides itself when the manager says.
/// </summary>
public abstract class TutorialStep : Component, ITutorialStep
{
    [Inject] protected TutorialManager _tutorialManager = null!;

    // Unbound in a stage without the windows: then no window blocks.
    [Inject(Optional = true)] protected ITutorialWindows? _windows = null;

    protected bool _isComplete;

    public abstract bool CanComplete { get; }

    public abstract bool IsComplete { get; }

    public abstract void Show();

    public abstract void Hide();

    /// <summary>None of the shop, the level-up, the expansion and the daily gift windows is shown.</summary>
    protected bool NoBlockingWindow => !IsShown(TutorialWindow.Upgrades) && !IsShown(TutorialWindow.LevelUp) &&
        !IsShown(TutorialWindow.Expansion) && !IsShown(TutorialWindow.DailyGift);

    protected bool IsShown(TutorialWindow window) => _windows?.IsShown(window) ?? false;

    /// <summary>
    /// Marks the step not done and asks the manager to queue it. A step already waiting, queued or on screen is left as
    /// it is: its trigger firing again (a bank that fills again right after the player emptied it) must not undo what
    /// the player just did, or the hint would stay on screen.
    /// </summary>
    protected void Queue(float delay)
    {
        if (_tutorialManager.IsPending(this)) return;
        _isComplete = false;
        _tutorialManager.AddStepToQueue(this, delay);
    }

    protected void Complete() => _isComplete = true;
}

/// <summary>
/// A hint that dims the screen around its <see cref="highlight"/>. Its target gone (destroyed or inactive), the hint
/// no longer makes sense, whatever the kind says, so the queue ends it and no dim stays over a screen with nothing to press.
/// </summary>
public abstract class FadeTutorialStep : TutorialStep
{
    [Inject] protected TutorialHighlighController _controller = null!;

    public TutorialHighlight? highlight;

    public sealed override bool CanComplete => highlight is { TargetAlive: true } && CanCompleteStep;

    /// <summary>The kind's own condition.</summary>
    protected abstract bool CanCompleteStep { get; }

    public override void Show()
    {
        if (highlight is not null) _controller.ShowStep(JoinedHighlight(highlight));
        OnShow();
    }

    public override void Hide()
    {
        if (highlight is not null) _controller.HideStep(highlight);
    }

    /// <summary>The kind's own action at show time.</summary>
    protected abstract void OnShow();

    private TutorialHighlight JoinedHighlight(TutorialHighlight h)
    {
        h.Overlay ??= _controller.Overlay;
        return h;
    }
}

/// <summary>A dimming hint with a hand that pops up over <see cref="handTargetTransform"/> and follows it.</summary>
public abstract class FadeWithHandTutorialStep : FadeTutorialStep
{
    [Inject] protected TutorialHandManager _tutorialHandManager = null!;

    public RectTransform? handTargetTransform;

    /// <summary>Where the fingertip goes, in units of the target's width and height from its middle.</summary>
    public Vector2 offset = new(0.1f, -0.15f);

    private HandObject? _handObject;

    public HandObject? Hand => _handObject;

    /// <summary>The target's rect in the user interface's world.</summary>
    public Engine.Core.Rect Rect
    {
        get
        {
            if (handTargetTransform is not { IsDestroyed: false } target) return default;
            Span<Vector3> c = stackalloc Vector3[4];
            target.GetWorldCorners(c);
            float x0 = MathF.Min(c[0].X, c[2].X), x1 = MathF.Max(c[0].X, c[2].X);
            float y0 = MathF.Min(c[0].Y, c[2].Y), y1 = MathF.Max(c[0].Y, c[2].Y);
            return Engine.Core.Rect.MinMax(x0, y0, x1, y1);
        }
    }

    public override void Show()
    {
        base.Show();
        _handObject = _tutorialHandManager.Spawn(HandPosition);
    }

    public override void Hide()
    {
        base.Hide();
        _handObject?.Hide();
        _handObject = null;
    }

    private Vector3 HandPosition()
    {
        var r = Rect;
        return new Vector3(r.X + r.Width * (0.5f + offset.X), r.Y + r.Height * (0.5f + offset.Y), 0f);
    }
}

using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>How a tween with more than one loop plays its loops.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forth and back.</summary>
    Yoyo,
    /// <summary>Every loop starts where the last ended and adds the same change again.</summary>
    Incremental,
}

/// <summary>
/// A running animation: a single value tween or a <see cref="Sequence"/> of them. Tweens start
/// playing when created and advance in the frame's PostLateUpdate phase.
///
/// Order of calls: after the delay, OnStart (once, when the start value is taken); every update
/// OnUpdate; at the end of each loop OnStepComplete; at the end OnComplete, then OnKill. A tween that
/// is killed before its end calls only OnKill (or OnComplete then OnKill when killed completing).
/// An exception thrown by a callback or a setter is logged and kills the tween.
/// </summary>
public abstract class Tween
{
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;
    private TaskCompletionSource? _finished;
    private double _delayElapsed;
    private int _completedLoops;

    internal Tween(TweenManager manager)
    {
        Manager = manager;
        Ease = manager.DefaultEase;
    }

    internal TweenManager Manager { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; }
    internal float? EaseOvershoot { get; set; }
    internal float EasePeriod { get; set; }
    internal Func<float, float>? CustomEase { get; set; }

    /// <summary>True when the tween runs on real (unscaled) time instead of game time.</summary>
    public bool IsRealtime { get; internal set; }

    /// <summary>What <see cref="TweenManager.Kill(object, bool)"/> finds this tween by.</summary>
    public object? Target { get; internal set; }

    /// <summary>The object whose destruction kills this tween.</summary>
    public GameObject? Link { get; internal set; }

    public bool IsActive { get; private set; } = true;
    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    public bool HasStarted { get; private set; }

    /// <summary>The sequence that owns this tween, or null for a tween the manager drives.</summary>
    public Sequence? Owner { get; internal set; }

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public double Elapsed { get; private set; }

    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds from the start to the end of the last loop, delay included; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>The span the tween takes in a sequence (endless loops count once).</summary>
    internal double SpanInSequence => Delay + (double)Duration * Math.Max(1, Loops);

    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>
    /// Jumps to the end, runs OnComplete and ends the tween. Does nothing to an endless tween
    /// (it has no end) or to a tween inside a sequence (complete the sequence instead).
    /// </summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || Loops < 0 || Owner is not null) return;
        EnsureStarted();
        if (!IsActive) return;
        GotoPlayed(Loops * (double)Duration);
    }

    /// <summary>Ends the tween where it stands (or at its end when <paramref name="complete"/> is set); OnKill runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        if (IsActive) MarkKilled();
    }

    /// <summary>
    /// A task that finishes when the tween completes or is killed, resuming on the main thread.
    /// Cancelling the token only stops the wait, not the tween.
    /// </summary>
    public Task AwaitFinish(CancellationToken cancellationToken = default)
    {
        if (!IsActive) return Task.CompletedTask;
        _finished ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!cancellationToken.CanBeCanceled) return _finished.Task;
        return _finished.Task.WaitAsync(cancellationToken);
    }

    /// <summary>Advances the tween by <paramref name="delta"/> seconds (the manager or the owning sequence calls it).</summary>
    internal void Advance(double delta)
    {
        if (!IsActive || IsPaused || IsComplete) return;
        if (IsTargetGone())
        {
            MarkKilled();
            return;
        }
        if (_delayElapsed < Delay)
        {
            _delayElapsed += delta;
            if (_delayElapsed < Delay) return;
            delta = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        EnsureStarted();
        if (!IsActive) return;
        GotoPlayed(Elapsed + delta);
    }

    /// <summary>
    /// Puts the tween at <paramref name="time"/> seconds of its own timeline (delay included), for a sequence.
    /// A tween that has not started yet stays untouched while the time is before its start.
    /// </summary>
    internal void SeekFromSequence(double time)
    {
        if (!IsActive) return;
        if (time < Delay || (time <= 0 && !HasStarted))
        {
            if (HasStarted) GotoPlayed(0, fromSequence: true);
            return;
        }
        EnsureStarted();
        if (!IsActive) return;
        GotoPlayed(time - Delay, fromSequence: true);
    }

    /// <summary>Lets a sequence replay this tween from its start (a new loop of the sequence).</summary>
    internal void RewindForSequence()
    {
        if (!HasStarted || !IsActive) return;
        IsComplete = false;
        _completedLoops = 0;
        OnRewind();
        GotoPlayed(0, fromSequence: true);
    }

    /// <summary>Takes the start value and runs OnStart, once.</summary>
    internal void EnsureStarted()
    {
        if (HasStarted) return;
        HasStarted = true;
        if (!Guard(OnFirstStart)) return;
        Guard(_onStart);
    }

    internal float EvaluateEase(float t) =>
        CustomEase is not null ? CustomEase(t) : Eases.Evaluate(Ease, t, EaseOvershoot, EasePeriod);

    /// <summary>Called once as the tween starts playing, to read start values.</summary>
    protected abstract void OnFirstStart();

    /// <summary>Shows the tween at <paramref name="easedPosition"/> (0..1, may overshoot) of loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float easedPosition, int loop);

    /// <summary>Forgets what was played, before a sequence replays this tween from its start.</summary>
    protected virtual void OnRewind() { }

    /// <summary>True when the tween's target no longer exists, so there is nothing left to animate.</summary>
    protected virtual bool IsTargetGone() =>
        (Link is not null && Link.IsDestroyed) || TweenManager.IsDestroyedObject(Target);

    private void GotoPlayed(double played, bool fromSequence = false)
    {
        double full = Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;
        if (played > full) played = full;
        if (played < 0) played = 0;
        Elapsed = played;

        int loop;
        float position;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            position = 1f;
        }
        else
        {
            loop = (int)Math.Floor(played / Duration);
            double local = played - loop * (double)Duration;
            if (Loops >= 0 && loop >= Loops)
            {
                loop = Loops - 1;
                local = Duration;
            }
            position = (float)(local / Duration);
        }

        if (fromSequence && played < full) IsComplete = false;
        int finishedLoops = played >= full ? Math.Max(Loops, 0) : loop;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) position = 1f - position;
        float eased = EvaluateEase(position);
        if (!GuardApply(eased, loop)) return;
        Guard(_onUpdate);
        if (!IsActive) return;

        while (_completedLoops < finishedLoops)
        {
            _completedLoops++;
            Guard(_onStepComplete);
            if (!IsActive) return;
        }
        if (_completedLoops > finishedLoops) _completedLoops = finishedLoops;

        if (played >= full && !IsComplete)
        {
            IsComplete = true;
            Guard(_onComplete);
            if (!fromSequence && IsActive) MarkKilled();
        }
    }

    private void MarkKilled()
    {
        if (!IsActive) return;
        IsActive = false;
        Guard(_onKill, killing: true);
        _finished?.TrySetResult();
        Manager.NoteKilled();
    }

    private bool GuardApply(float eased, int loop)
    {
        try
        {
            Apply(eased, loop);
            return true;
        }
        catch (Exception e)
        {
            Manager.Log?.Exception(e, $"Tween on {Target ?? "(no target)"} failed");
            MarkKilled();
            return false;
        }
    }

    private bool Guard(Action? action, bool killing = false)
    {
        if (action is null) return true;
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Manager.Log?.Exception(e, $"Tween on {Target ?? "(no target)"} failed");
            if (!killing) MarkKilled();
            return false;
        }
    }
}

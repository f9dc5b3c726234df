using System.Buffers;
namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. <see cref="Append"/> puts a tween after everything so
/// far, <see cref="Join"/> starts it with the last placed one, <see cref="Insert"/> at a given time.
/// The sequence owns what it holds: the tweens inside no longer run on their own, and a sequence
/// is built in the frame it is created, before it first plays.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _lastInsertTime;
    private double _timeline;
    private int _lastLoop;

    internal Sequence(TweenManager manager)
        : base(manager)
    {
        Ease = Ease.Linear;
    }

    public int Count => _entries.Count;

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    public Sequence Join(Tween tween) => Insert(_lastInsertTime, tween);

    public Sequence Insert(double atSeconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckBuildable();
        if (tween == this || tween.Owner is not null) throw new InvalidOperationException("A tween belongs to one sequence at most.");
        if (tween.HasStarted || !tween.IsActive) throw new InvalidOperationException("Only a tween that has not started yet goes into a sequence.");
        if (atSeconds < 0) atSeconds = 0;
        tween.Owner = this;
        Manager.Detach(tween);
        Place(new Entry(atSeconds, tween, null));
        _lastInsertTime = atSeconds;
        Duration = (float)Math.Max(Duration, atSeconds + tween.SpanInSequence);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckBuildable();
        _lastInsertTime = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(double atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckBuildable();
        if (atSeconds < 0) atSeconds = 0;
        Place(new Entry(atSeconds, null, callback));
        _lastInsertTime = atSeconds;
        Duration = (float)Math.Max(Duration, atSeconds);
        return this;
    }

    protected override void OnFirstStart() { }

    protected override void OnRewind()
    {
        for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Rewind();
        _timeline = 0;
        _lastLoop = 0;
    }

    protected override void Apply(float easedPosition, int loop)
    {
        if (loop != _lastLoop)
        {
            // Finish the loop that ended (in the direction it played), then set up the new one.
            bool wasForward = LoopType != LoopType.Yoyo || (_lastLoop & 1) == 0;
            SeekChildren(wasForward ? Duration : 0);
            if (LoopType != LoopType.Yoyo)
            {
                for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Rewind();
                _timeline = 0;
            }
            _lastLoop = loop;
        }
        SeekChildren(easedPosition * (double)Duration);
    }

    private void SeekChildren(double time)
    {
        bool forward = time >= _timeline;
        if (forward)
        {
            // Walked from a copy, as a child's callback may change the sequence; rented, as this runs every frame.
            int count = _entries.Count;
            var entries = ArrayPool<Entry>.Shared.Rent(count);
            _entries.CopyTo(entries);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    entries[i].Seek(time);
                    if (!IsActive) return;
                }
            }
            finally
            {
                ArrayPool<Entry>.Shared.Return(entries, clearArray: true);
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Seek(time);
        }
        _timeline = time;
    }

    // Entries stay sorted by start time (stable), so what starts earlier takes its start value first.
    private void Place(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].At > entry.At) i--;
        _entries.Insert(i, entry);
    }

    private void CheckBuildable()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
    }

    private sealed class Entry(double at, Tween? tween, Action? callback)
    {
        private bool _fired;

        public double At => at;

        public void Seek(double time)
        {
            if (tween is not null)
            {
                double local = time - at;
                if (local < 0 && !tween.HasStarted) return;
                if (tween.IsComplete && local >= tween.SpanInSequence) return;
                tween.SeekFromSequence(Math.Min(local, tween.SpanInSequence));
            }
            else if (!_fired && time >= at)
            {
                _fired = true;
                callback!();
            }
        }

        public void Rewind()
        {
            _fired = false;
            tween?.RewindForSequence();
        }
    }
}

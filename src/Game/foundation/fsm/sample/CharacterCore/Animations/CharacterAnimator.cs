using Engine.Scenes;
using Engine.Timing;

namespace CharacterCore.Animations;

/// <summary>
/// A small animation controller for the sample characters: named float and trigger parameters (by hash),
/// one-shot clips started by their trigger that raise named animation events at set times, and a walk
/// cycle that raises "FootL" and "FootR" while the "Move" float is up. A final clip (a death) holds its
/// last pose and takes no further triggers.
///
/// Order in a frame (its Update): pending triggers start their clips (the last one set wins), the
/// playing clip advances by the frame's game time and raises every event it passed, in time order.
/// </summary>
public sealed class CharacterAnimator : Component
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly List<int> _pendingTriggers = new();
    private readonly Dictionary<int, Clip> _clips = new();
    private Clip? _playing;
    private float _time;
    private float _stepTime;
    private bool _leftFoot = true;

    /// <summary>Raised with the event's name when a clip passes it.</summary>
    public event Action<string>? AnimationEvent;

    /// <summary>The name of the one-shot clip playing (or held, for a final clip), or null while walking or idle.</summary>
    public string? PlayingClip => _playing?.Name;

    /// <summary>How far the playing clip is, 0..1.</summary>
    public float NormalizedTime => _playing is null ? 0f : Math.Clamp(_time / _playing.Length, 0f, 1f);

    /// <summary>The float parameter "Move" drives the walk cycle; a step every this many seconds at full speed.</summary>
    public float StepInterval { get; set; } = 0.35f;

    /// <summary>A stable hash of a parameter name (FNV-1a), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name) hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }

    /// <summary>Adds the clip that <paramref name="trigger"/> starts, with its events as (seconds from its start, name).</summary>
    public void AddClip(string trigger, float length, bool final, params (float Time, string Name)[] events) =>
        _clips[StringToHash(trigger)] = new Clip(trigger, length, final, events.OrderBy(e => e.Time).ToArray());

    public void SetFloat(int id, float value) => _floats[id] = value;

    public float GetFloat(int id) => _floats.GetValueOrDefault(id);

    public void SetTrigger(int id)
    {
        if (!_pendingTriggers.Contains(id)) _pendingTriggers.Add(id);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        StartTriggeredClip();
        if (_playing is { } clip)
        {
            float before = _time;
            bool justStarted = before == 0f;
            _time = Math.Min(_time + dt, clip.Length);
            // Each event once: from just after where the clip was (or from its very start) up to where it is now.
            foreach (var (at, name) in clip.Events)
                if ((at > before || justStarted) && at <= _time) AnimationEvent?.Invoke(name);
            if (_time >= clip.Length && !clip.Final) _playing = null;
            return;
        }
        Walk(dt);
    }

    private void StartTriggeredClip()
    {
        if (_pendingTriggers.Count == 0) return;
        int id = _pendingTriggers[^1];
        _pendingTriggers.Clear();
        if (_playing is { Final: true } || !_clips.TryGetValue(id, out var clip)) return;
        _playing = clip;
        _time = 0f;
    }

    private void Walk(float dt)
    {
        float move = GetFloat(StringToHash("Move"));
        if (move <= 0.05f)
        {
            _stepTime = 0f;
            return;
        }
        _stepTime += dt * move;
        if (_stepTime < StepInterval) return;
        _stepTime -= StepInterval;
        AnimationEvent?.Invoke(_leftFoot ? "FootL" : "FootR");
        _leftFoot = !_leftFoot;
    }

    private sealed record Clip(string Name, float Length, bool Final, (float Time, string Name)[] Events);
}

using System.Numerics;
using Engine.Scenes;

namespace Engine.Splines;

/// <summary>When a <see cref="SplineFollower"/> moves by itself.</summary>
public enum FollowerUpdate
{
    /// <summary>Every fixed step, by its speed times the fixed step.</summary>
    FixedStep,
    /// <summary>Every frame, by its speed times the frame time.</summary>
    Frame,
    /// <summary>Never: the caller sets its percent or moves it.</summary>
    Manual,
}

/// <summary>What a follower does at the ends of its spline.</summary>
public enum SplineWrap
{
    /// <summary>It stops at the end.</summary>
    Clamp,
    /// <summary>It goes on from the other end (round and round a closed spline).</summary>
    Loop,
}

/// <summary>
/// Carries its object along a spline by percent: moved by itself at <see cref="Speed"/> world units per
/// second (in the fixed step or every frame), or by the caller through <see cref="Move"/> and
/// <see cref="SetPercent"/>. Each change that checks junctions raises <see cref="OnNode"/> once with every
/// connection passed, in the order met, so a long step that passes two junctions reports both.
/// A connection at the start of a change is not passed again; one at its end is.
/// </summary>
public sealed class SplineFollower : Component
{
    private readonly List<NodeConnection> _passed = new();
    private Spline? _spline;
    private double _percent;
    private SplineSample _result;

    /// <summary>The spline followed; the percent stays as it was and the object is placed at once.</summary>
    public Spline? Spline
    {
        get => _spline;
        set
        {
            _spline = value;
            Rebuild();
        }
    }

    public double Percent => _percent;

    /// <summary>The sample at the current percent, as last placed.</summary>
    public SplineSample Result => _result;

    /// <summary>World units per second along the spline when the follower moves by itself.</summary>
    public float Speed { get; set; }

    public SplineDirection Direction { get; set; } = SplineDirection.Forward;
    public FollowerUpdate UpdateMode { get; set; } = FollowerUpdate.FixedStep;
    public SplineWrap Wrap { get; set; } = SplineWrap.Clamp;

    /// <summary>Whether placing moves the object to the spline's position.</summary>
    public bool ApplyPosition { get; set; } = true;

    /// <summary>Whether placing turns the object to face its direction of travel along the spline.</summary>
    public bool ApplyRotation { get; set; } = true;

    /// <summary>The junction connections passed by the last change of percent, in the order met.</summary>
    public event Action<IReadOnlyList<NodeConnection>>? OnNode;

    /// <summary>Sets the percent and places the object; with <paramref name="checkNodes"/> the junctions in between are reported.</summary>
    public void SetPercent(double percent, bool checkNodes = false)
    {
        if (double.IsNaN(percent)) throw new ArgumentOutOfRangeException(nameof(percent));
        percent = Math.Clamp(percent, 0, 1);
        _passed.Clear();
        if (checkNodes) _spline?.CollectPassed(_percent, percent, includeStart: false, _passed);
        _percent = percent;
        Place();
        RaisePassed();
    }

    /// <summary>Moves <paramref name="distance"/> world units in <see cref="Direction"/> (back for a negative distance), reporting junctions.</summary>
    public void Move(float distance)
    {
        if (_spline is null || distance == 0f || !float.IsFinite(distance)) return;
        float length = _spline.Length;
        if (length <= 0f) return;
        double delta = distance / (double)length * (Direction == SplineDirection.Forward ? 1 : -1);
        _passed.Clear();
        _percent = Wrap == SplineWrap.Loop ? Loop(_percent, _percent + delta) : Clamp(_percent, _percent + delta);
        Place();
        RaisePassed();
    }

    /// <summary>Places the object at the current percent now (after the spline changed, for example).</summary>
    public void Rebuild()
    {
        if (_spline is null || IsDestroyed) return;
        Place();
    }

    protected override void OnEnable() => Rebuild();

    protected internal override void FixedUpdate()
    {
        if (UpdateMode == FollowerUpdate.FixedStep && Speed != 0f) Move(Speed * Runtime.Clock.FixedDeltaTime);
    }

    protected internal override void Update()
    {
        if (UpdateMode == FollowerUpdate.Frame && Speed != 0f) Move(Speed * Runtime.Clock.DeltaTime);
    }

    private double Clamp(double from, double to)
    {
        to = Math.Clamp(to, 0, 1);
        _spline!.CollectPassed(from, to, includeStart: false, _passed);
        return to;
    }

    private double Loop(double from, double to)
    {
        var spline = _spline!;
        bool includeStart = false;
        // Whole laps are walked one by one, so every junction is reported each time it is passed.
        for (int lap = 0; lap < 64; lap++)
        {
            if (to > 1 || (to == 1 && spline.Closed))
            {
                spline.CollectPassed(from, 1, includeStart, _passed);
                from = 0;
                to -= 1;
                includeStart = true;
            }
            else if (to < 0)
            {
                spline.CollectPassed(from, 0, includeStart, _passed);
                from = 1;
                to += 1;
                includeStart = false;
            }
            else
            {
                break;
            }
        }
        to = Math.Clamp(to, 0, 1);
        spline.CollectPassed(from, to, includeStart, _passed);
        return to;
    }

    private void Place()
    {
        if (_spline is null) return;
        _result = _spline.Evaluate(_percent);
        if (GameObject.IsDestroyed) return;
        if (ApplyPosition) Transform.Position = _result.Position;
        if (ApplyRotation)
        {
            var forward = Direction == SplineDirection.Forward ? _result.Forward : -_result.Forward;
            Transform.Rotation = Engine.Core.Rotation.LookRotation(forward, _result.Up);
        }
    }

    private void RaisePassed()
    {
        if (_passed.Count == 0) return;
        var passed = _passed.ToArray();
        _passed.Clear();
        OnNode?.Invoke(passed);
    }
}

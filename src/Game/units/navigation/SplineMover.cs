using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Splines;
using Engine.Timing;

namespace NavigationSplinesSystem;

/// <summary>
/// Carries one vehicle along the road splines. Its own object, the vehicle, follows a spline follower
/// (the tracer) that the motion loop advances once per fixed step by the current speed times the time
/// scale. At a junction node the mover takes the spline its route names for that node; at the route's
/// stop point it calls the route's callback once; at a node named "Leave" the trip ends.
///
/// Order of calls:
/// <list type="number">
/// <item>OnEnable: listens to the tracer's junctions.</item>
/// <item>PlaceOnSpline / Move / Continiue: place the tracer and (re)start the motion loop, whose first step runs at once
/// unless a spline switch is pending.</item>
/// <item>Every fixed step while the loop runs: one step, junctions, the stop point.</item>
/// <item>LateUpdate: a pending switch settles (the loop goes on with a step); the vehicle eases toward the tracer.</item>
/// <item>OnDisable: stops listening, stops the loop, forgets the percent and any pending switch.</item>
/// </list>
/// The loop is kept as a step state that the fixed step resumes rather than as a routine, so a moving
/// vehicle allocates nothing per step; a new start replaces the loop that ran before.
/// </summary>
public sealed class SplineMover : Component
{
    public const string LeaveNodeName = "Leave";

    /// <summary>How close the tracer comes to a stop point to reach it, in world units.</summary>
    public const float TriggerDistance = 0.4f;

    /// <summary>How fast the vehicle closes on its tracer, per second.</summary>
    public const float FollowRate = 7f;

    public float BaseSpeed = 4f;
    public SplineFollower? splineTracer;
    public double position;
    public float currentSpeed;
    private SplinePathKeys? _splinePath;
    private Spline? nextSpline;
    private SplineTrigger? _trigger;
    private Action? _onEnterTrigger;
    private double precent;
    private SplineSample splineSample;
    private double _splineLenght;
    private readonly List<SplineKey> _path = new();
    private bool _swithSpline;
    private LoopState _loop;
    private bool _tracerDetached;
    private SplineFollower? _listenedTracer;
    // Made once: the pooled vehicle listens again on every trip, and a method group would make a new delegate each time.
    private readonly Action<IReadOnlyList<NodeConnection>> _onNode;

    private enum LoopState
    {
        Stopped,
        WaitingFixedStep,
        WaitingEndOfFrame,
    }

    public SplineMover()
    {
        currentSpeed = BaseSpeed;
        _onNode = OnNode;
    }

    /// <summary>The trip ended at a "Leave" node.</summary>
    public event Action? OnCompleteMoving;

    /// <summary>The tracer's own transform: its place and direction on the spline.</summary>
    public Transform TracerTransform => Tracer.Transform;

    /// <summary>Whether the motion loop runs.</summary>
    public bool IsMoving => _loop != LoopState.Stopped;

    /// <summary>The junction keys of the current route not used yet.</summary>
    public IReadOnlyList<SplineKey> RemainingKeys => _path;

    public Spline? CurrentSpline => splineTracer?.Spline;

    public SplinePathKeys? SplinePath => _splinePath;

    /// <summary>Where the last switch projected the vehicle onto its new spline.</summary>
    public SplineSample SwitchSample => splineSample;

    public double SwitchPercent => precent;

    private SplineFollower Tracer => splineTracer ?? throw new InvalidOperationException($"{Name} has no spline tracer.");

    /// <summary>Puts the tracer on <paramref name="spline"/> at <paramref name="percent"/> and the vehicle with it.</summary>
    public void PlaceOnSpline(Spline spline, double percent)
    {
        var tracer = Tracer;
        if (IsActiveAndEnabled) Listen();
        tracer.Spline = spline;
        position = percent;
        _splineLenght = spline.CalculateLength();
        tracer.SetPercent(percent, checkNodes: false);
        tracer.Rebuild();
        if (!_tracerDetached || tracer.Transform.Parent != Transform.Parent)
        {
            tracer.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            _tracerDetached = true;
        }
        Transform.SetPositionAndRotation(tracer.Transform.Position, tracer.Transform.Rotation);
    }

    /// <summary>Drives the route <paramref name="path"/> from where the vehicle stands; <paramref name="onEnter"/> runs once at <paramref name="trigger"/>.</summary>
    public void Move(SplinePathKeys? path, SplineTrigger? trigger, Action? onEnter)
    {
        _onEnterTrigger = onEnter;
        _splinePath = path;
        _trigger = trigger;
        _path.Clear();
        if (path is not null) _path.AddRange(path.Keys);
        _splineLenght = Tracer.Spline?.CalculateLength() ?? 0.0;
        StartLoop();
    }

    /// <summary>Drives on from the start of <paramref name="spline"/>; the last keyed route's keys and stop point stay.</summary>
    public void Move(Spline spline)
    {
        PlaceOnSpline(spline, 0.0);
        StartLoop();
    }

    public void SetSpeed(float speed) => currentSpeed = speed;

    public void ResetMoving()
    {
        _loop = LoopState.Stopped;
        position = 0.0;
        _swithSpline = false;
    }

    /// <summary>Stops where the vehicle stands; the percent is kept.</summary>
    public void Pause() => _loop = LoopState.Stopped;

    /// <summary>Drives on from the current percent.</summary>
    public void Continiue() => StartLoop();

    public void SwitchSpline(NodeConnection connection)
    {
        nextSpline = connection.Spline;
        _swithSpline = true;
    }

    /// <summary>The tracer's junction handler: a "Leave" node ends the trip; a junction switches by the route's keys.</summary>
    public void OnNode(IReadOnlyList<NodeConnection> passed)
    {
        if (passed.Count == 0) return;
        var node = passed[0].Node;
        if (node.Name == LeaveNodeName)
        {
            ResetMoving();
            AttachTracer();
            OnCompleteMoving?.Invoke();
            return;
        }
        if (node.Connections.Count == 1) return;
        for (int i = 0; i < _path.Count; i++)
        {
            var key = _path[i];
            if (key.Key != node.Name) continue;
            var connections = node.Connections;
            NodeConnection connection = connections[0];
            // Indexed: a foreach over the read-only list would box its enumerator at every junction.
            for (int j = 0; j < connections.Count; j++)
                if (connections[j].Spline == key.Spline)
                {
                    connection = connections[j];
                    break;
                }
            SwitchSpline(connection);
            _path.RemoveAt(i);
            return;
        }
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        StopListening();
        ResetMoving();
    }

    /// <summary>Listens to the tracer's junctions; a tracer set after the mover was enabled is taken up here.</summary>
    private void Listen()
    {
        if (_listenedTracer == splineTracer) return;
        StopListening();
        if (splineTracer is null) return;
        splineTracer.OnNode += _onNode;
        _listenedTracer = splineTracer;
    }

    private void StopListening()
    {
        if (_listenedTracer is not null) _listenedTracer.OnNode -= _onNode;
        _listenedTracer = null;
    }

    protected override void FixedUpdate()
    {
        if (_loop == LoopState.WaitingFixedStep) Run();
    }

    protected override void LateUpdate()
    {
        if (_loop == LoopState.WaitingEndOfFrame)
        {
            _swithSpline = false;
            Run();
        }
        if (!_tracerDetached || splineTracer is null) return;
        float f = Mathf.Clamp01(Time.DeltaTime * FollowRate);
        Transform.Position = Vector3.Lerp(Transform.Position, splineTracer.Transform.Position, f);
    }

    private void StartLoop()
    {
        if (IsActiveAndEnabled) Listen();
        _loop = LoopState.WaitingFixedStep;
        Run();
    }

    /// <summary>One turn of the motion loop: a pending switch, else a step and the stop point.</summary>
    private void Run()
    {
        var tracer = Tracer;
        if (_swithSpline && nextSpline is not null)
        {
            splineSample = nextSpline.Project(Transform.Position);
            precent = splineSample.Percent;
            tracer.Spline = nextSpline;
            tracer.Rebuild();
            _splineLenght = nextSpline.CalculateLength();
            tracer.SetPercent(precent, checkNodes: false);
            position = precent;
            _loop = LoopState.WaitingEndOfFrame;
            return;
        }
        _swithSpline = false;
        Step(tracer);
        if (_loop != LoopState.Stopped) _loop = LoopState.WaitingFixedStep;
    }

    private void Step(SplineFollower tracer)
    {
        double before = position;
        double advance = _splineLenght > 0 ? currentSpeed / _splineLenght * Runtime.Clock.FixedDeltaTime * Runtime.Clock.TimeScale : 0.0;
        position = Math.Clamp(position + advance, 0.0, 1.0);
        var stepSpline = tracer.Spline;
        tracer.SetPercent(position, checkNodes: true);
        // A "Leave" node passed in this step has ended the trip (and may have hidden the vehicle).
        if (_loop == LoopState.Stopped) return;
        CheckStopPoint(tracer, stepSpline, before);
    }

    private void CheckStopPoint(SplineFollower tracer, Spline? stepSpline, double before)
    {
        var projector = _trigger?.Projector;
        if (projector?.Spline is null || projector.Spline != tracer.Spline || _onEnterTrigger is null) return;
        var stop = projector.Result;
        bool near = Vector3.Distance(tracer.Transform.Position, stop.Position) < TriggerDistance;
        // A step longer than the stop point's reach (a high time scale) must not jump over it.
        bool crossed = stepSpline == tracer.Spline && before < stop.Percent && position >= stop.Percent;
        if (!near && !crossed) return;
        var callback = _onEnterTrigger;
        _onEnterTrigger = null;
        callback();
    }

    private void AttachTracer()
    {
        if (splineTracer is null || !_tracerDetached) return;
        splineTracer.Transform.SetParent(Transform, worldPositionStays: false);
        splineTracer.Transform.LocalPosition = Vector3.Zero;
        splineTracer.Transform.LocalRotation = Quaternion.Identity;
        _tracerDetached = false;
    }
}

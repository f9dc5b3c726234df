using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>
/// A camera pose that a <see cref="CameraBrain"/> can put its camera in: it sits at its follow target plus
/// <see cref="FollowOffset"/> and looks at its look-at target. Of the enabled virtual cameras the one with
/// the highest <see cref="Priority"/> is live (the later registered wins a tie).
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; }
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public Vector3 FollowOffset { get; set; } = new(10f, 10f, -10f);

    /// <summary>Where the camera of this virtual camera stands.</summary>
    public Vector3 Position => (Follow?.Position ?? Transform.Position) + FollowOffset;

    public Quaternion Rotation
    {
        get
        {
            var target = LookAt?.Position ?? Follow?.Position;
            return target is { } t && t != Position ? Engine.Core.Rotation.LookRotation(t - Position) : Transform.Rotation;
        }
    }

    /// <summary>The live virtual camera of <paramref name="runtime"/>, or null.</summary>
    public static VirtualCamera? Live(Hosting.EngineRuntime runtime)
    {
        VirtualCamera? best = null;
        foreach (var camera in Registry.Of(runtime).Cameras)
            if (best is null || camera.Priority >= best.Priority) best = camera;
        return best;
    }

    protected override void OnEnable() => Registry.Of(Runtime).Cameras.Add(this);

    protected override void OnDisable() => Registry.Of(Runtime).Cameras.Remove(this);

    private sealed class Registry
    {
        public List<VirtualCamera> Cameras { get; } = new();

        public static Registry Of(Hosting.EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new Registry());
    }
}

/// <summary>
/// Drives the camera it sits on from the live <see cref="VirtualCamera"/>, late in every frame: it follows
/// the live pose, and when another virtual camera goes live it blends over <see cref="BlendTime"/> seconds.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? _live;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation;
    private float _blendElapsed = float.PositiveInfinity;

    public float BlendTime { get; set; } = 0.8f;

    public VirtualCamera? LiveCamera => _live;

    protected internal override void LateUpdate()
    {
        var live = VirtualCamera.Live(Runtime);
        if (live is null) return;
        if (live != _live)
        {
            // The first camera is a cut; later switches blend from where the camera is now.
            _blendElapsed = _live is null ? float.PositiveInfinity : 0f;
            _blendFromPosition = Transform.Position;
            _blendFromRotation = Transform.Rotation;
            _live = live;
        }
        var position = live.Position;
        var rotation = live.Rotation;
        if (_blendElapsed < BlendTime)
        {
            _blendElapsed += Time.DeltaTime;
            float t = Mathf.Clamp01(_blendElapsed / BlendTime);
            t = t * t * (3f - 2f * t);
            position = Vector3.Lerp(_blendFromPosition, position, t);
            rotation = Quaternion.Slerp(_blendFromRotation, rotation, t);
        }
        Transform.SetPositionAndRotation(position, rotation);
    }
}

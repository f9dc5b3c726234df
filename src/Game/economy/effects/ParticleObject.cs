using System.Numerics;
using Engine.Async;
using Engine.DI;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Engine.Tweening;

namespace ParticlesSystem;

/// <summary>
/// One pooled effect instance: the root of an effect template, with its emitter on a child object.
///
/// Order of calls: Awake deactivates the effect's object (a new instance is free); <see cref="Play"/> makes it
/// busy, activates and restarts every emitter of the effect and starts the wait of the effect's duration in
/// game time; when that wait ends, <see cref="Hide"/> deactivates the effect and the completion runs. A second
/// <see cref="Play"/> replaces the running wait. Every frame, when <see cref="cameraScale"/> is set, the
/// instance's scale follows the camera rig's zoom. Destroying the instance cancels its wait and hides it.
/// </summary>
public sealed class ParticleObject : Component
{
    public ParticleType particleType;
    public bool cameraScale;
    public Vector3 scaleFrom = Vector3.One;
    public Vector3 scaleTo = Vector3.One;

    /// <summary>The effect that is played; its object is switched on and off, and every emitter under it plays along.</summary>
    public ParticleEmitter? particleEffect;

    [Inject] private CameraController _cameraController = null!;
    // One timer and one list for the pooled instance, so a play allocates nothing.
    private GameTimer? _lifetime;
    private readonly List<ParticleEmitter> _emitters = new();
    private Action? _onComplete;

    public bool IsBusy { get; private set; }

    public ParticleType Type => particleType;

    public float GetDuration => particleEffect?.Duration ?? 0f;

    public void SetDuration(float duration)
    {
        if (particleEffect is not null) particleEffect.Duration = duration;
    }

    public void Play(Action? onComplete)
    {
        _onComplete = onComplete;
        if (particleEffect is not null)
        {
            particleEffect.GameObject.SetActive(true);
            particleEffect.GetComponentsInChildren(_emitters);
            foreach (var emitter in _emitters)
            {
                emitter.Stop(clear: true);
                emitter.Play();
            }
            _emitters.Clear();
        }
        IsBusy = true;
        _lifetime ??= new GameTimer(Runtime.Async, Runtime.Context, Expire);
        _lifetime.Start(GetDuration);
    }

    public void Hide()
    {
        particleEffect?.GameObject.SetActive(false);
        IsBusy = false;
    }

    protected override void Awake()
    {
        particleEffect?.GameObject.SetActive(false);
        if (cameraScale) ApplyZoomScale();
    }

    protected override void Update()
    {
        if (cameraScale) ApplyZoomScale();
    }

    protected override void OnDestroy()
    {
        _lifetime?.Stop();
        Transform.KillTweens();
        IsBusy = false;
    }

    /// <summary>The effect's time is over: it hides, then its completion runs.</summary>
    private void Expire()
    {
        Hide();
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    private void ApplyZoomScale()
    {
        float z = Math.Clamp(_cameraController.GetZoom(), 0f, 1f);
        Transform.LocalScale = scaleFrom + (scaleTo - scaleFrom) * z;
    }
}

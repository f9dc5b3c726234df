using System.Numerics;
using Engine.Async;
using Engine.Scenes;
using Engine.Tweening;

namespace Ravnix.QuorvelinExternals;

/// <summary>
/// Turns a decoration of an offer window round and round: each pass takes a random time between
/// <see cref="time"/>'s two values and makes <see cref="axis"/> whole turns. It runs on real time, as the windows
/// freeze the game; a pass in progress when it is disabled runs on to its end.
/// </summary>
public sealed class Rotator : Component
{
    public Vector3 axis = Vector3.UnitZ;
    public Vector2 time = new(4f, 6f);
    public Ease curva = Ease.Linear;

    private Tween? _pass;
    private bool _running;

    protected override void OnEnable()
    {
        _running = true;
        if (_pass is not { IsActive: true }) Turn();
    }

    protected override void OnDisable() => _running = false;

    private void Turn()
    {
        var angles = Transform.LocalEulerAngles;
        var from = new Vector3(Normalized(angles.X), Normalized(angles.Y), Normalized(angles.Z));
        Transform.LocalEulerAngles = from;
        float duration = time.X + (float)Random.Shared.NextDouble() * MathF.Max(time.Y - time.X, 0f);
        _pass = Transform.TweenLocalRotate(from + axis * 360f, MathF.Max(duration, 0.01f), RotationPath.Full)
            .SetEase(curva).SetUpdate(true).SetLink(GameObject)
            .OnComplete(() =>
            {
                _pass = null;
                if (_running && !IsDestroyed) Turn();
            });
    }

    private static float Normalized(float degrees) => ((degrees % 360f) + 360f) % 360f;
}

/// <summary>
/// Pulses a decoration of an offer window between its scale and that scale plus <see cref="scaleAmplitude"/>, half
/// of <see cref="scaleTime"/> each way, after a random start delay. The pulse runs on real time; the start delay
/// runs on game time, so a pulse that should start at once gets a start delay of 0.
/// </summary>
public sealed class UpDownScaler : Component
{
    public Vector2 randomStartTime;
    public Vector3 scaleAmplitude = new(0.08f, 0.08f, 0f);
    public float scaleTime = 1.2f;
    public Ease ease = Ease.InOutSine;
    public Vector3 startScale;
    public Vector3 finishScale;

    private CancellationTokenSource? _routine;

    protected override void Awake()
    {
        startScale = Transform.LocalScale;
        finishScale = startScale + scaleAmplitude;
    }

    protected override void OnEnable()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _routine);
        _routine = new CancellationTokenSource();
        Pulse(_routine.Token).Forget();
    }

    protected override void OnDisable()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _routine);
        Transform.KillTweens();
    }

    private async Task Pulse(CancellationToken token)
    {
        float spread = MathF.Max(randomStartTime.Y - randomStartTime.X, 0f);
        float wait = randomStartTime.X + (float)Random.Shared.NextDouble() * spread;
        if (wait > 0f) await Runtime.Async.Delay(wait, realtime: false, token);
        token.ThrowIfCancellationRequested();
        float half = MathF.Max(scaleTime * 0.5f, 0.01f);
        TweenManager.For(Runtime).Sequence()
            .Append(Transform.TweenScale(finishScale, half).SetEase(ease))
            .Append(Transform.TweenScale(startScale, half).SetEase(ease))
            .SetLoops(-1).SetUpdate(true).SetTarget(Transform).SetLink(GameObject);
    }
}

using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace Stations;

/// <summary>
/// The squash of a station when it is tapped or upgraded: each shaken transform stretches up and settles
/// back. A squash that is still running is first snapped back, so squashes never pile up.
/// </summary>
public sealed class StationShaker : Component
{
    public Transform[] shakedTransforms = [];
    public float scaleStep01 = 1.2f;
    public float durationStep01 = 0.3f;
    public Ease easeStep01 = Ease.OutQuart;
    public float durationStep02 = 0.2f;
    public Ease easeStep02 = Ease.InOutCubic;
    public float fastCompleteDuration = 0.02f;

    public void Shake()
    {
        foreach (var target in shakedTransforms)
        {
            if (target.IsTweening())
            {
                target.KillTweens();
                target.TweenScaleY(1f, fastCompleteDuration).SetEase(Ease.Linear).OnComplete(() => StartShake(target));
            }
            else
            {
                StartShake(target);
            }
        }
    }

    private void StartShake(Transform target)
    {
        target.KillTweens();
        target.TweenScaleY(scaleStep01, durationStep01).SetEase(easeStep01)
            .OnComplete(() => target.TweenScale(Vector3.One, durationStep02).SetEase(easeStep02));
    }
}

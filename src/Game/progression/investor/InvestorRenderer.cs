using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace RewardInvestorSystem;

/// <summary>
/// The presenter behind the investor window: the investor himself beside his safe, shown while his window is
/// open. <see cref="Play"/> fires the trigger "Play" on every animation of the content.
/// </summary>
public sealed class InvestorRenderer : Component
{
    public const string PlayTrigger = "Play";

    public Transform? content;
    public List<InvestorAnimation> animators = new();

    public bool IsContentShown => content?.GameObject.ActiveSelf ?? false;

    public void Play()
    {
        foreach (var animator in animators) animator.SetTrigger(PlayTrigger);
    }

    public void ShowContent() => content?.GameObject.SetActive(true);

    public void HideContent() => content?.GameObject.SetActive(false);
}

/// <summary>One animated part of the presenter: on "Play" it pops in with an overshoot after <see cref="delay"/> seconds, then runs <see cref="onPlayed"/>.</summary>
public sealed class InvestorAnimation : Component
{
    public float delay;
    public float duration = 0.35f;
    public Action? onPlayed;

    /// <summary>The last trigger set.</summary>
    public string LastTrigger { get; private set; } = "";

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (trigger != InvestorRenderer.PlayTrigger) return;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        Tweens.Sequence().SetTarget(Transform).AppendInterval(delay)
            .Append(Transform.TweenScale(1f, duration).SetEase(Ease.OutBack))
            .OnComplete(() => onPlayed?.Invoke());
    }

    protected override void OnDestroy() => Transform.KillTweens();
}

/// <summary>The investor's safe in the presenter: <see cref="Sparks"/> throws a burst of sparkles out of it (its animation calls it when the safe has popped in).</summary>
public sealed class Safe : Component
{
    public List<RectTransform> particleSystemSparks = new();

    public void Sparks()
    {
        for (int i = 0; i < particleSystemSparks.Count; i++)
        {
            var spark = particleSystemSparks[i];
            var t = spark.Transform;
            t.KillTweens();
            float angle = MathF.Tau * i / particleSystemSparks.Count + 0.3f;
            spark.AnchoredPosition = Vector2.Zero;
            t.LocalScale = Vector3.One * 0.2f;
            Tweens.Sequence().SetTarget(t)
                .Append(spark.TweenAnchorPos(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 190f, 0.45f).SetEase(Ease.OutCubic))
                .Join(t.TweenScale(1f, 0.2f).SetEase(Ease.OutBack))
                .Append(t.TweenScale(0f, 0.25f));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var spark in particleSystemSparks) spark.Transform.KillTweens();
    }
}

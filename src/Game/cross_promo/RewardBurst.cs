using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.UI.Kit;

namespace Ravnix.QuorvelinExternals;

/// <summary>
/// The burst of a collected offer reward: each time its object is activated, sparks spring out in a ring from its
/// middle and fade while it pops in. On real time, as the offer windows freeze the game.
/// </summary>
public sealed class RewardBurst : Component
{
    public const int Sparks = 12;
    public const float Seconds = 0.8f;

    public UiIcon spark = UiIcon.Star;
    public float radius = 260f;

    private readonly List<GameObject> _sparks = new();

    protected override void OnEnable()
    {
        var rt = RectTransform.Of(GameObject);
        var manager = TweenManager.For(Runtime);
        Clear();
        rt.Transform.LocalScale = new Vector3(0.6f);
        manager.Kill(this);
        rt.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(this).SetLink(GameObject);
        for (int i = 0; i < Sparks; i++)
        {
            var icon = UiKit.Icon("Spark", rt, spark, 44);
            icon.Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
            float a = MathF.Tau * i / Sparks;
            float reach = radius * (i % 2 == 0 ? 1f : 0.7f);
            icon.Rect.TweenAnchorPos(new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach, Seconds).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(this).SetLink(GameObject);
            icon.TweenAlpha(0f, Seconds).SetEase(Ease.InQuad).SetUpdate(true).SetTarget(this).SetLink(GameObject);
            _sparks.Add(icon.GameObject);
        }
    }

    protected override void OnDisable()
    {
        TweenManager.For(Runtime).Kill(this);
        Clear();
    }

    private void Clear()
    {
        foreach (var go in _sparks)
            if (!go.IsDestroyed) GameObject.Destroy(go);
        _sparks.Clear();
    }
}

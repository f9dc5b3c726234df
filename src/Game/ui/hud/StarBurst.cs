/*
 * Drops an empty anchor object from a template; once it starts, the component spawns star icons at
 * its centre, tweens them outward while they fade, then destroys the object with them.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.UI.Kit;

namespace GameResourcesSystem;

/// <summary>The burst where a flying star lands: small stars spring out in a ring and fade, then it goes.</summary>
public sealed class StarBurst : Component
{
    private const int Sparks = 8;

    public static readonly Template Template = new("Star burst", parent =>
    {
        var rt = RectTransform.Create("Star burst", parent);
        rt.SizeDelta = new Vector2(10, 10);
        rt.GameObject.AddComponent<StarBurst>();
        return rt.GameObject;
    });

    protected override void Start()
    {
        var rt = RectTransform.Of(GameObject);
        for (int i = 0; i < Sparks; i++)
        {
            var spark = UiKit.Icon("Spark", rt, UiIcon.Star, 36);
            spark.Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
            // Spreads the sparks evenly, 45 degrees apart for 8: i = 0 flies to (110, 0), i = 2 to
            // (0, 110).
            float a = MathF.Tau * i / Sparks;
            spark.Rect.TweenAnchorPos(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 110f, 0.45f).SetEase(Ease.OutCubic);
            spark.TweenAlpha(0f, 0.45f).SetEase(Ease.InQuad);
        }
        // Waits 0.5 s because the spark tweens last 0.45 s; a shorter wait would cut them off.
        Tweens.Sequence().AppendInterval(0.5f).OnComplete(() => GameObject.Destroy(GameObject)).SetTarget(this);
    }
}

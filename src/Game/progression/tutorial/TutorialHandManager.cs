using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.UI.Kit;
using Rect = Engine.Core.Rect;

namespace TutorialSystem;

/// <summary>The pool of the tutorial's pointing hands. Hands are never destroyed; the pool grows only while every hand is busy.</summary>
public sealed class TutorialHandManager : Component
{
    /// <summary>Makes one hand under the given parent; the drawn hand of <see cref="HandObject.Build"/> when none is set.</summary>
    public Func<Transform, HandObject>? handPrefab;

    private readonly List<HandObject> _handItems = new();

    public IReadOnlyList<HandObject> Hands => _handItems;

    public HandObject Spawn(Func<Vector3> getPosition) => GetHandItem().Show(getPosition);

    public HandObject GetHandItem()
    {
        foreach (var hand in _handItems)
            if (!hand.IsBusy && !hand.IsDestroyed) return hand;
        return CreateItem();
    }

    public HandObject CreateItem()
    {
        var hand = (handPrefab ?? HandObject.Build)(Transform);
        _handItems.Add(hand);
        hand.Hide();
        return hand;
    }
}

/// <summary>
/// One pointing hand: it pops up from nothing in 0.15 s, follows its position function every frame (a point of the
/// user interface's world, where its fingertip goes) and shrinks away in 0.15 s when hidden. Busy while its object is active.
/// </summary>
public sealed class HandObject : Component
{
    public const float PopDuration = 0.15f;

    private Func<Vector3>? _getPosition;

    public bool IsBusy => GameObject.ActiveSelf;

    /// <summary>The drawn hand, fingertip at the pivot, pointing up at what it shows.</summary>
    public static HandObject Build(Transform parent)
    {
        var rect = RectTransform.Create("Hand", parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(64f, 84f);
        rect.Pivot = new Vector2(0.32f, 1f);
        var graphic = rect.GameObject.AddComponent<HandGraphic>();
        graphic.RaycastTarget = false;
        return rect.GameObject.AddComponent<HandObject>();
    }

    public HandObject Show(Func<Vector3> getPosition)
    {
        _getPosition = getPosition;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1f, PopDuration).SetEase(Ease.OutBack);
        GameObject.SetActive(true);
        Follow();
        return this;
    }

    public void Hide()
    {
        Transform.KillTweens();
        _getPosition = null;
        if (!GameObject.ActiveSelf) return;
        Transform.TweenScale(0f, PopDuration).OnComplete(() => GameObject.SetActive(false));
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_getPosition is { } position) Transform.Position = position();
    }

    protected override void OnDestroy() => Transform.KillTweens();
}

/// <summary>The hand's look: a white glove with a dark outline, its forefinger up.</summary>
public sealed class HandGraphic : Graphic
{
    private static readonly Color Outline = UiTheme.Ink;
    private static readonly Color Glove = Color.White;
    private static readonly Color Cuff = UiTheme.Accent;

    // Shares of the rect from its top left (x0, y0, x1, y1) and the roundness of each part: forefinger, the three
    // folded fingers, thumb, palm.
    private static readonly (float X0, float Y0, float X1, float Y1, float Round)[] Parts =
    [
        (0.18f, 0.00f, 0.46f, 0.62f, 0.14f),
        (0.40f, 0.30f, 0.64f, 0.62f, 0.12f),
        (0.58f, 0.36f, 0.80f, 0.66f, 0.11f),
        (0.74f, 0.42f, 0.94f, 0.70f, 0.10f),
        (0.02f, 0.46f, 0.30f, 0.70f, 0.12f),
        (0.14f, 0.50f, 0.94f, 0.88f, 0.16f),
    ];

    protected override void OnDraw(in GraphicDrawContext context)
    {
        var r = Rect.Rect;
        var painter = context.Painter;
        float scale = context.Scale.X;
        float line = MathF.Max(1f, 3f * scale);
        // Every outline first, then every fill, so the parts merge into one glove.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var p in Parts)
            {
                var screen = context.ScreenBounds(Local(r, p.X0, p.Y0, p.X1, p.Y1));
                float radius = p.Round * r.Width * scale;
                if (pass == 0) painter.FillRoundedRect(Grow(screen, line), radius + line, PaintColor(context, Outline));
                else painter.FillRoundedRect(screen, radius, PaintColor(context, Glove));
            }
        }
        var cuff = context.ScreenBounds(Local(r, 0.22f, 0.86f, 0.88f, 1.00f));
        painter.FillRoundedRect(Grow(cuff, line), 4f * scale + line, PaintColor(context, Outline));
        painter.FillRoundedRect(cuff, 4f * scale, PaintColor(context, Cuff));
    }

    private static Rect Local(Rect r, float x0, float y0, float x1, float y1) =>
        Engine.Core.Rect.MinMax(r.X + x0 * r.Width, r.YMax - y1 * r.Height, r.X + x1 * r.Width, r.YMax - y0 * r.Height);

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);
}

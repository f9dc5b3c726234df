using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Scenes;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using Units;

namespace DialogSystem;

/// <summary>The colours of one look of a dialog character.</summary>
public sealed record CharacterLook(Color Skin, Color Shirt, Color Hat, Color Hair);

/// <summary>Picks one of its looks at random for the figure, so each dialog shows a fresh one.</summary>
public sealed class CharacterSkin : Component
{
    public CharacterPortrait? portrait;
    public List<CharacterLook> looks = new();

    public Random Random { get; set; } = Random.Shared;

    public void ChangeSkin()
    {
        if (portrait is null || looks.Count == 0) return;
        portrait.look = looks[Random.Next(looks.Count)];
    }
}

/// <summary>
/// Closes the figure's eyes now and then: every 2 to 4 seconds of game time a blink tweens the eye shape to
/// 100 over 0.3 of <see cref="blinkDuration"/> and back to 0 over the rest. The loop ends with the component.
/// </summary>
public sealed class EyeBlink : Component
{
    public CharacterPortrait? skinnedMeshRenderer;
    public int eyeShapeIndex = CharacterPortrait.EyesClosedShape;
    public float blinkRateMin = 2f;
    public float blinkRateMax = 4f;
    public float blinkDuration = 0.1f;

    private CancellationTokenSource? _cancellationTokenSource;
    private Tween? _blinkTween;

    public Random Random { get; set; } = Random.Shared;

    /// <summary>How many blinks have started.</summary>
    public int Blinks { get; private set; }

    protected override void Awake()
    {
        _cancellationTokenSource = new CancellationTokenSource();
        BlinkLoop(_cancellationTokenSource.Token).Forget();
    }

    protected override void OnDestroy()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);
        _blinkTween?.Kill();
    }

    private async Task BlinkLoop(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            float wait = blinkRateMin + (float)Random.NextDouble() * (blinkRateMax - blinkRateMin);
            await GameTask.Delay(TimeSpan.FromMilliseconds((int)(wait * 1000f)), token);
            Blink();
        }
    }

    public void Blink()
    {
        if (skinnedMeshRenderer is not { } portrait) return;
        Blinks++;
        _blinkTween?.Kill();
        int shape = eyeShapeIndex;
        _blinkTween = Tweens.To(() => portrait.GetBlendShapeWeight(shape), w => portrait.SetBlendShapeWeight(shape, w), 100f, 0.3f * blinkDuration)
            .SetTarget(this)
            .OnComplete(() => _blinkTween = Tweens.To(() => portrait.GetBlendShapeWeight(shape), w => portrait.SetBlendShapeWeight(shape, w), 0f, 0.7f * blinkDuration).SetTarget(this));
    }
}

/// <summary>The kinds of figure a portrait draws.</summary>
public enum FigureKind
{
    /// <summary>A broad hat with a star badge and a moustache.</summary>
    Sheriff,
    /// <summary>A cap and a collared shirt.</summary>
    Visitor,
}

/// <summary>
/// A dialog character drawn from shapes in the style of the town (round, toy-like, warm colours): head and
/// shoulders, the hat of its kind, eyes that close by their shape weight and a mouth that moves while the
/// animator's "BeginTalk" holds, to a rhythm set by "TalkVariant". Its space is the rect: the figure fills it.
/// </summary>
public sealed class CharacterPortrait : Graphic
{
    public const int EyesClosedShape = 0;
    public const int MouthOpenShape = 1;

    public FigureKind kind;
    public CharacterLook look = new(Color.FromHex("#F2C7A0"), Color.FromHex("#C9853F"), Color.FromHex("#8A5A2E"), Color.FromHex("#6B4426"));
    public UnitAnimator? animator;

    private readonly float[] _blendShapes = new float[2];
    private float _talkTime;

    public CharacterPortrait() => RaycastTarget = false;

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _blendShapes.Length ? _blendShapes[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index >= 0 && index < _blendShapes.Length) _blendShapes[index] = Math.Clamp(weight, 0f, 100f);
    }

    /// <summary>True while the animator holds the talk.</summary>
    public bool IsTalking => animator?.Gesture == "BeginTalk";

    protected override void Update()
    {
        if (!IsTalking)
        {
            _talkTime = 0f;
            SetBlendShapeWeight(MouthOpenShape, Math.Max(0f, GetBlendShapeWeight(MouthOpenShape) - Time.DeltaTime * 600f));
            return;
        }
        _talkTime += Time.DeltaTime;
        float variant = animator!.GetFloat(DialogCharacter.TalkVariantId);
        // Each variant talks to a rhythm of its own: quick chatter, a slow drawl, a lively mix.
        float rate = variant switch { < 0.5f => 11f, < 1.5f => 7f, _ => 9f };
        float open = 0.5f + 0.5f * MathF.Sin(_talkTime * rate) * MathF.Abs(MathF.Sin(_talkTime * rate * 0.37f + variant));
        SetBlendShapeWeight(MouthOpenShape, 100f * Math.Clamp(open, 0f, 1f));
    }

    protected override void OnDraw(in GraphicDrawContext context)
    {
        var r = Rect.Rect;
        float w = r.Width, h = r.Height;
        var painter = new Pen(context, this, new Vector2(r.XMin, r.YMin), new Vector2(w, h));
        float bob = IsTalking ? MathF.Sin(_talkTime * 5f) * 0.006f : 0f;

        // Shoulders and chest.
        painter.Ellipse(new Vector2(0.5f, 0.08f), new Vector2(0.46f, 0.26f), look.Shirt);
        painter.Rectangle(new Vector2(0.06f, 0f), new Vector2(0.94f, 0.1f), look.Shirt);
        if (kind == FigureKind.Sheriff)
        {
            // Open vest over the shirt, and the star.
            painter.Polygon(look.Hat, new(0.12f, 0f), new(0.2f, 0.3f), new(0.4f, 0.3f), new(0.44f, 0f));
            painter.Polygon(look.Hat, new(0.56f, 0f), new(0.6f, 0.3f), new(0.8f, 0.3f), new(0.88f, 0f));
            painter.Star(new Vector2(0.3f, 0.16f), 0.065f, Color.FromHex("#FFC531"));
        }
        else
        {
            painter.Polygon(Color.White, new(0.4f, 0.3f), new(0.5f, 0.2f), new(0.6f, 0.3f));
            painter.Circle(new Vector2(0.5f, 0.12f), 0.015f, Color.White.WithAlpha(0.8f));
        }

        // Neck and head.
        painter.Rectangle(new Vector2(0.44f, 0.26f), new Vector2(0.56f, 0.36f), Darker(look.Skin, 0.9f));
        var head = new Vector2(0.5f, 0.55f + bob);
        painter.Ellipse(head, new Vector2(0.25f, 0.22f), look.Skin);
        painter.Circle(head + new Vector2(-0.245f, 0f), 0.04f, look.Skin);
        painter.Circle(head + new Vector2(0.245f, 0f), 0.04f, look.Skin);
        if (kind == FigureKind.Visitor) painter.Ellipse(head + new Vector2(0f, 0.14f), new Vector2(0.24f, 0.1f), look.Hair);

        // Eyes: open dots with a light, or closed lines as the blink shape grows.
        float closed = GetBlendShapeWeight(EyesClosedShape) / 100f;
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = head + new Vector2(side * 0.09f, 0.04f);
            float open = 0.035f * (1f - closed);
            if (open > 0.006f)
            {
                painter.Ellipse(eye, new Vector2(0.028f, open), Color.FromHex("#3A2A1C"));
                painter.Circle(eye + new Vector2(0.008f, open * 0.4f), 0.008f, Color.White);
            }
            else
            {
                painter.Line(eye - new Vector2(0.028f, 0f), eye + new Vector2(0.028f, 0f), 0.012f, Color.FromHex("#3A2A1C"));
            }
            painter.Line(eye + new Vector2(-0.035f, 0.065f), eye + new Vector2(0.035f, 0.07f + side * 0.005f), 0.014f, look.Hair);
            painter.Circle(eye + new Vector2(side * 0.04f, -0.06f), 0.03f, Color.FromHex("#F08A7A").WithAlpha(0.45f));
        }
        painter.Ellipse(head + new Vector2(0f, -0.03f), new Vector2(0.03f, 0.035f), Darker(look.Skin, 0.88f));

        // Mouth, opening with its shape weight; the sheriff's moustache sits over it.
        float mouth = GetBlendShapeWeight(MouthOpenShape) / 100f;
        var mouthAt = head + new Vector2(0f, -0.11f);
        painter.Ellipse(mouthAt, new Vector2(0.055f, 0.012f + 0.04f * mouth), Color.FromHex("#7A2E2A"));
        if (mouth > 0.3f) painter.Ellipse(mouthAt + new Vector2(0f, -0.02f * mouth), new Vector2(0.03f, 0.012f * mouth), Color.FromHex("#E8787A"));
        if (kind == FigureKind.Sheriff)
        {
            painter.Ellipse(mouthAt + new Vector2(-0.045f, 0.04f), new Vector2(0.06f, 0.025f), look.Hair);
            painter.Ellipse(mouthAt + new Vector2(0.045f, 0.04f), new Vector2(0.06f, 0.025f), look.Hair);
        }

        // The hat.
        if (kind == FigureKind.Sheriff)
        {
            painter.Ellipse(head + new Vector2(0f, 0.16f), new Vector2(0.42f, 0.06f), look.Hat);
            painter.Polygon(look.Hat, head + new Vector2(-0.2f, 0.17f), head + new Vector2(-0.17f, 0.38f), head + new Vector2(0f, 0.34f), head + new Vector2(0.17f, 0.38f), head + new Vector2(0.2f, 0.17f));
            painter.Rectangle(head + new Vector2(-0.2f, 0.17f), head + new Vector2(0.2f, 0.22f), Darker(look.Hat, 0.7f));
        }
        else
        {
            painter.Ellipse(head + new Vector2(0f, 0.17f), new Vector2(0.24f, 0.12f), look.Hat);
            painter.Polygon(look.Hat, head + new Vector2(-0.02f, 0.13f), head + new Vector2(0.3f, 0.1f), head + new Vector2(0.32f, 0.14f), head + new Vector2(0.02f, 0.2f));
            painter.Circle(head + new Vector2(0f, 0.29f), 0.025f, Darker(look.Hat, 0.75f));
        }
    }

    private static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>Draws in fractions of the portrait's rect (0 to 1 across and up).</summary>
    private readonly ref struct Pen(in GraphicDrawContext context, CharacterPortrait owner, Vector2 origin, Vector2 size)
    {
        private readonly GraphicDrawContext _context = context;

        private Vector2 At(Vector2 f) => _context.ToScreen(origin + f * size);

        private Color Paint(Color c) => c with { A = c.A * _context.Alpha * owner.Color.A };

        public void Circle(Vector2 centre, float radius, Color color) =>
            _context.Painter.FillCircle(At(centre), radius * size.Y * _context.Scale.Y, Paint(color));

        public void Ellipse(Vector2 centre, Vector2 radii, Color color)
        {
            Span<Vector2> points = stackalloc Vector2[24];
            for (int i = 0; i < points.Length; i++)
            {
                float a = MathF.Tau * i / points.Length;
                points[i] = At(centre + new Vector2(MathF.Cos(a) * radii.X * size.Y / size.X, MathF.Sin(a) * radii.Y));
            }
            _context.Painter.FillPolygon(points, Paint(color));
        }

        public void Rectangle(Vector2 min, Vector2 max, Color color) =>
            Polygon(color, min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y));

        public void Polygon(Color color, params ReadOnlySpan<Vector2> corners)
        {
            Span<Vector2> points = stackalloc Vector2[corners.Length];
            for (int i = 0; i < corners.Length; i++) points[i] = At(corners[i]);
            _context.Painter.FillPolygon(points, Paint(color));
        }

        public void Line(Vector2 from, Vector2 to, float thickness, Color color) =>
            _context.Painter.DrawLine(At(from), At(to), thickness * size.Y * _context.Scale.Y, Paint(color));

        public void Star(Vector2 centre, float radius, Color color)
        {
            Span<Vector2> points = stackalloc Vector2[11];
            points[0] = At(centre);
            for (int i = 0; i < 10; i++)
            {
                float a = MathF.PI / 2f + MathF.Tau * i / 10f;
                float rr = i % 2 == 0 ? radius : radius * 0.45f;
                points[i + 1] = At(centre + new Vector2(MathF.Cos(a) * rr * size.Y / size.X, MathF.Sin(a) * rr));
            }
            // A fan around the centre, closed back on the first tip.
            Span<Vector2> fan = stackalloc Vector2[12];
            points.CopyTo(fan);
            fan[11] = points[1];
            _context.Painter.FillPolygon(fan, Paint(color));
        }
    }
}

/// <summary>The dialog characters of the game: the sheriff and the visitor as drawn figures with their looks.</summary>
public static class DialogCharacters
{
    /// <summary>The size a figure is drawn at, in canvas units.</summary>
    public static readonly Vector2 FigureSize = new(480, 600);

    public static readonly CharacterLook[] SheriffLooks =
    [
        new(Color.FromHex("#F2C7A0"), Color.FromHex("#E9D8B4"), Color.FromHex("#8A5A2E"), Color.FromHex("#6B4426")),
        new(Color.FromHex("#D9A57A"), Color.FromHex("#BFD6E8"), Color.FromHex("#6E4A2A"), Color.FromHex("#4A3222")),
        new(Color.FromHex("#A8724E"), Color.FromHex("#F2E2C4"), Color.FromHex("#9B6A3A"), Color.FromHex("#2E2018")),
    ];

    public static readonly CharacterLook[] VisitorLooks =
    [
        new(Color.FromHex("#F2C7A0"), Color.FromHex("#45C35A"), Color.FromHex("#FF8A3D"), Color.FromHex("#8A5A2E")),
        new(Color.FromHex("#D9A57A"), Color.FromHex("#7C5CFF"), Color.FromHex("#45B8C3"), Color.FromHex("#2E2018")),
        new(Color.FromHex("#A8724E"), Color.FromHex("#F0584A"), Color.FromHex("#FFC928"), Color.FromHex("#4A3222")),
        new(Color.FromHex("#F7D9BE"), Color.FromHex("#45B8C3"), Color.FromHex("#F0584A"), Color.FromHex("#C98A3E")),
    ];

    /// <summary>One template of each kind the game requests.</summary>
    public static CharactersConfig Config() => new()
    {
        characters =
        {
            new CharacterTemplate(typeof(SheriffCharacter), Figure<SheriffCharacter>("Sheriff", FigureKind.Sheriff, SheriffLooks)),
            new CharacterTemplate(typeof(VisitorCharacter), Figure<VisitorCharacter>("Visitor", FigureKind.Visitor, VisitorLooks)),
        },
    };

    private static Template Figure<T>(string name, FigureKind kind, CharacterLook[] looks) where T : DialogCharacter, new() => new(name, parent =>
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = FigureSize;
        var go = rt.GameObject;
        var animator = go.AddComponent<UnitAnimator>().AddGesture("BeginTalk", "EndTalk");
        var portrait = go.AddComponent<CharacterPortrait>();
        portrait.kind = kind;
        portrait.look = looks[0];
        portrait.animator = animator;
        var skin = go.AddComponent<CharacterSkin>();
        skin.portrait = portrait;
        skin.looks.AddRange(looks);
        var blink = go.AddComponent<EyeBlink>();
        blink.skinnedMeshRenderer = portrait;
        var character = go.AddComponent<T>();
        character.skin = skin;
        character.animator = animator;
        return go;
    });
}

using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Rect = Engine.Core.Rect;

namespace TutorialSystem;

/// <summary>
/// The screen-dimming image of the tutorial: the whole screen in its colour except for the holes of its highlights,
/// whose edges blend over <see cref="Smoothes"/> (a share of the screen's diagonal: 1 is so soft that the hole fills the
/// screen). While it catches touches, a press inside a hole goes through to what is under it and any other press stops
/// here and does nothing; when it does not, every press goes through.
/// </summary>
public sealed class TutorialOverlay : Graphic
{
    private readonly List<TutorialHighlight> _holes = new();
    private DimHole[] _drawn = new DimHole[4];

    /// <summary>Edge softness of the holes, 0 (sharp) to 1.</summary>
    public float Smoothes { get; set; } = 1f;

    /// <summary>The overlay stops presses outside its holes.</summary>
    public bool CatchTouches
    {
        get => RaycastTarget;
        set => RaycastTarget = value;
    }

    /// <summary>Set while a hole's target is off the screen or under something else: the dim stands aside.</summary>
    public bool StandsAside { get; set; }

    public IReadOnlyList<TutorialHighlight> Holes => _holes;

    public void AddHole(TutorialHighlight highlight)
    {
        if (!_holes.Contains(highlight)) _holes.Add(highlight);
    }

    public void RemoveHole(TutorialHighlight highlight) => _holes.Remove(highlight);

    public override bool HitTest(Vector2 local)
    {
        if (StandsAside || !Rect.Rect.Contains(local)) return false;
        var screen = Rect.LocalToScreenPoint(local);
        foreach (var hole in _holes)
            if (hole.ScreenRect is { } r && r.Contains(screen)) return false;
        return true;
    }

    protected override void OnDraw(in GraphicDrawContext context)
    {
        if (StandsAside) return;
        var color = PaintColor(context);
        if (color.A <= 0f) return;
        var painter = context.Painter;
        if (_drawn.Length < _holes.Count) _drawn = new DimHole[_holes.Count * 2];
        int count = 0;
        foreach (var hole in _holes)
            if (hole.ScreenRect is { } r) _drawn[count++] = new DimHole(r, hole.Radius);
        float diagonal = new Vector2(painter.ScreenWidth, painter.ScreenHeight).Length();
        painter.DimAround(color, _drawn.AsSpan(0, count), Smoothes * diagonal);
    }
}

/// <summary>
/// The hole of one target in the tutorial's overlay: the target's rect on the screen, grown by <see cref="Padding"/>
/// pixels, with round corners. It cuts into the overlay it is joined to while its hole is added.
/// </summary>
public sealed class TutorialHighlight
{
    public TutorialHighlight(RectTransform? target = null, float padding = 10f, float radius = 18f)
    {
        Target = target;
        Padding = padding;
        Radius = radius;
    }

    public RectTransform? Target { get; set; }

    public float Padding { get; set; }

    public float Radius { get; set; }

    /// <summary>The overlay image it cuts into.</summary>
    public TutorialOverlay? Overlay { get; set; }

    /// <summary>The target still stands in the scene, active: a hole around it can be pressed.</summary>
    public bool TargetAlive => Target is { IsDestroyed: false, GameObject.ActiveInHierarchy: true };

    /// <summary>The hole on the screen, or none while the target is gone.</summary>
    public Rect? ScreenRect
    {
        get
        {
            if (!TargetAlive) return null;
            var r = Target!.ScreenRect;
            return new Rect(r.X - Padding, r.Y - Padding, r.Width + 2f * Padding, r.Height + 2f * Padding);
        }
    }

    public void AddHole() => Overlay?.AddHole(this);

    public void RemoveHole() => Overlay?.RemoveHole(this);
}

using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Timing;

namespace Ravnix.Helpers;

/// <summary>A screen that lies over the town and takes the pointer where its bars and buttons are.</summary>
public interface IScreenCover
{
    /// <summary>Adds the rectangles it covers now (pixels, origin at the top left of the screen).</summary>
    void CollectCovers(List<Rect> covers);
}

/// <summary>
/// The parts of the screens over the town (the main screen's counters, star bar and button columns), so the
/// camera and the world items, which sit under every screen, can keep clear of them. A screen adds itself while
/// it is shown and takes itself away when it hides; the rectangles are read fresh on every call, so a resize
/// or a button that appears is seen at once.
/// </summary>
public sealed class ScreenCovers
{
    private readonly List<IScreenCover> _screens = new();
    private readonly List<Rect> _current = new();
    private readonly GameClock _clock;
    private long _currentFrame = -1;

    public ScreenCovers(GameClock clock) => _clock = clock;

    /// <summary>The rectangles covered in this frame, read once a frame (the world items ask every frame).</summary>
    public IReadOnlyList<Rect> Current
    {
        get
        {
            if (_currentFrame != _clock.FrameCount)
            {
                Collect(_current);
                _currentFrame = _clock.FrameCount;
            }
            return _current;
        }
    }

    public void Add(IScreenCover screen)
    {
        if (!_screens.Contains(screen)) _screens.Add(screen);
        _currentFrame = -1;
    }

    public void Remove(IScreenCover screen)
    {
        _screens.Remove(screen);
        _currentFrame = -1;
    }

    /// <summary>Fills <paramref name="covers"/> with every rectangle covered now (it is cleared first).</summary>
    public void Collect(List<Rect> covers)
    {
        covers.Clear();
        foreach (var screen in _screens) screen.CollectCovers(covers);
    }

    /// <summary>Whether the two rectangles share some area (touching edges do not count).</summary>
    public static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>
    /// The shortest shift that moves every rectangle of <paramref name="items"/> off every cover and, when an
    /// <paramref name="area"/> is given, inside it. The candidates are the shifts that bring an item's edge to a
    /// cover's or the area's edge, on each axis, and every pairing of the two; when none clears everything, the
    /// shift that leaves the least item area covered or outside. Zero when the items are clear already.
    /// </summary>
    public static Vector2 ClearShift(IReadOnlyList<Rect> items, IReadOnlyList<Rect> covers, Rect? area)
    {
        if (items.Count == 0 || Penalty(items, covers, area, Vector2.Zero) <= 0f) return Vector2.Zero;
        var xs = new List<float> { 0f };
        var ys = new List<float> { 0f };
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            for (int c = 0; c < covers.Count; c++)
            {
                var cover = covers[c];
                xs.Add(cover.XMin - item.XMax);
                xs.Add(cover.XMax - item.XMin);
                ys.Add(cover.YMin - item.YMax);
                ys.Add(cover.YMax - item.YMin);
            }
            if (area is { } a)
            {
                xs.Add(a.XMin - item.XMin);
                xs.Add(a.XMax - item.XMax);
                ys.Add(a.YMin - item.YMin);
                ys.Add(a.YMax - item.YMax);
            }
        }
        var best = Vector2.Zero;
        float bestPenalty = float.MaxValue, bestLength = float.MaxValue;
        foreach (float x in xs)
        {
            foreach (float y in ys)
            {
                var shift = new Vector2(x, y);
                float penalty = Penalty(items, covers, area, shift);
                float length = shift.LengthSquared();
                // A clear shift beats any unclear one; among equals the shorter wins.
                if (penalty < bestPenalty - 0.5f || (MathF.Abs(penalty - bestPenalty) <= 0.5f && length < bestLength))
                {
                    best = shift;
                    bestPenalty = penalty;
                    bestLength = length;
                }
            }
        }
        return best;
    }

    /// <summary>The item area, in square pixels, that lies under a cover or outside the area after the shift.</summary>
    private static float Penalty(IReadOnlyList<Rect> items, IReadOnlyList<Rect> covers, Rect? area, Vector2 shift)
    {
        float penalty = 0f;
        // Indexed: a foreach over the read-only lists would box two enumerators on every call.
        for (int i = 0; i < items.Count; i++)
        {
            var original = items[i];
            var item = new Rect(original.X + shift.X, original.Y + shift.Y, original.Width, original.Height);
            for (int c = 0; c < covers.Count; c++)
            {
                var cover = covers[c];
                if (!Overlap(item, cover)) continue;
                var common = item.Intersect(cover);
                penalty += common.Width * common.Height;
            }
            if (area is { } a)
            {
                var inside = item.Intersect(a);
                penalty += item.Width * item.Height - inside.Width * inside.Height;
            }
        }
        return penalty;
    }
}

/// <summary>Binds the one registry of the screens' covers for the whole run.</summary>
public sealed class ScreenCoversInstaller : Installer
{
    public override void InstallBindings() => Container.Bind<ScreenCovers>().AsSingle();
}

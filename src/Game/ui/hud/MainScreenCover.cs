using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using Ravnix.Helpers;

namespace Ravnix.UI;

/// <summary>
/// Tells the camera and the world items where the main screen lies over the town: the counters, the settings
/// button, the star bar and the two button columns, each as the bounds of its visible parts (a badge or an ad
/// icon that sticks out counts). It counts while the screen is hidden too: a dialog or a window that hides the
/// main screen for a while gives it back, and what the camera framed meanwhile must be clear of it then.
/// </summary>
public sealed class MainScreenCover : Component, IScreenCover
{
    private readonly List<RectTransform> _parts = new();
    private readonly List<(RectTransform Piece, Graphic? Look, RectTransform? Clip)[]> _pieces = new();
    private ScreenCovers? _covers;

    /// <summary>Adds a part of the screen; its pieces are read now, so add it once it is built.</summary>
    public void AddPart(RectTransform? part)
    {
        if (part is null) return;
        _parts.Add(part);
        var pieces = part.GetComponentsInChildren<RectTransform>(includeInactive: true);
        _pieces.Add([.. pieces.Select(piece => (piece, piece.GetComponent<Graphic>(), MaskOver(piece, part)))]);
    }

    // Unbound where the screen is built without the whole game (tests of the screen alone).
    [Inject]
    public void Construct(ScreenCovers? covers = null)
    {
        _covers = covers;
        _covers?.Add(this);
    }

    protected override void OnDestroy() => _covers?.Remove(this);

    public void CollectCovers(List<Rect> covers)
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            if (!ShownWithScreen(_parts[i])) continue;
            Rect? bounds = null;
            foreach (var (piece, look, clip) in _pieces[i])
            {
                // Layout elements without a picture or a text of their own (a row, a column) cover nothing by themselves.
                if (look is not { Enabled: true, EffectiveAlpha: > 0f } || !ShownWithScreen(piece)) continue;
                var r = clip is null ? piece.ScreenRect : piece.ScreenRect.Intersect(clip.ScreenRect);
                if (r.Width <= 0 || r.Height <= 0) continue;
                bounds = bounds is { } b ? Rect.MinMax(MathF.Min(b.XMin, r.XMin), MathF.Min(b.YMin, r.YMin), MathF.Max(b.XMax, r.XMax), MathF.Max(b.YMax, r.YMax)) : r;
            }
            if (bounds is { Width: > 0, Height: > 0 } found) covers.Add(found);
        }
    }

    /// <summary>The nearest element above the piece, within the part, that clips its children; a masked light stripe at rest covers nothing.</summary>
    private static RectTransform? MaskOver(RectTransform piece, RectTransform part)
    {
        for (var t = piece.Transform.Parent; t is not null && !ReferenceEquals(t, part.Transform.Parent); t = t.Parent)
            if (t.GameObject.GetComponent<Mask>() is not null) return RectTransform.Of(t.GameObject);
        return null;
    }

    /// <summary>Whether the piece shows whenever the screen does: it and every object up to the screen's content are active.</summary>
    private bool ShownWithScreen(RectTransform piece)
    {
        for (var t = piece.Transform; t is not null && !ReferenceEquals(t, Transform); t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }
}

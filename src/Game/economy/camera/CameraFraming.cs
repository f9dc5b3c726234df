using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Ravnix.Helpers;

/// <summary>
/// A world item the camera keeps in view when it frames something: the world point the item stands over and
/// the item's extent around that point's place on the screen, in world-UI canvas units (x right, y up).
/// </summary>
public readonly record struct FramedItem(Vector3 Anchor, Vector2 Min, Vector2 Max)
{
    /// <summary>The item's rectangle on the screen (pixels, top-left origin) when its anchor is drawn at <paramref name="point"/>.</summary>
    public Rect ScreenRect(Vector2 point, float pixelsPerUnit) =>
        Rect.MinMax(point.X + Min.X * pixelsPerUnit, point.Y - Max.Y * pixelsPerUnit, point.X + Max.X * pixelsPerUnit, point.Y - Min.Y * pixelsPerUnit);
}

/// <summary>
/// Where the rig's pivot must stand for a set of world items to come out on the screen clear of the screens over
/// the town. The rig looks at its pivot from a fixed offset, so a pivot fixes the whole view: the items are
/// projected from it, shifted on the screen by the shortest way clear (<see cref="ScreenCovers.ClearShift"/>), and
/// the pivot moved on the ground by what that shift takes; a few rounds take up the perspective.
/// </summary>
public static class CameraFraming
{
    private const int Rounds = 4;

    /// <summary>The camera's view from <paramref name="pivot"/>: its place, its turn and its lens.</summary>
    public readonly record struct View(Vector3 Position, Quaternion Rotation, float FieldOfView, Vector2 Screen, float Near, float Far)
    {
        public static View From(Vector3 pivot, Vector3 offset, float fieldOfView, Vector2 screen, float near, float far) =>
            new(pivot + offset, Engine.Core.Rotation.LookRotation(-offset), fieldOfView, screen, near, far);

        private float Aspect => Screen.Y > 0 ? Screen.X / Screen.Y : 1f;

        /// <summary>The point's place on the screen in pixels, origin at the top left, as the camera draws it.</summary>
        public Vector2 ToScreen(Vector3 world)
        {
            var clip = Vector4.Transform(new Vector4(world, 1f), Camera.ViewMatrix(Position, Rotation) * Camera.Perspective(FieldOfView, Aspect, Near, Far));
            float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
            return new Vector2((clip.X / w + 1f) * 0.5f * Screen.X, (1f - (clip.Y / w + 1f) * 0.5f) * Screen.Y);
        }

        /// <summary>The point of the level <paramref name="height"/> seen under a screen point; null when that level is not in front.</summary>
        public Vector3? OnLevel(Vector2 screen, float height)
        {
            float tanHalf = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
            float x = (screen.X / Screen.X * 2f - 1f) * tanHalf * Aspect;
            float y = ((1f - screen.Y / Screen.Y) * 2f - 1f) * tanHalf;
            var direction = Vector3.Transform(Vector3.UnitZ, Rotation) + Vector3.Transform(Vector3.UnitX, Rotation) * x + Vector3.Transform(Vector3.UnitY, Rotation) * y;
            if (MathF.Abs(direction.Y) < 1e-6f) return null;
            float t = (height - Position.Y) / direction.Y;
            return t > 0f ? Position + direction * t : null;
        }
    }

    /// <summary>
    /// The pivot near <paramref name="pivot"/> from which every item shows inside <paramref name="area"/> and off
    /// every cover, as far as the pan box (<paramref name="clamp"/>) allows; the pivot itself when they already do.
    /// </summary>
    public static Vector3 Frame(Vector3 pivot, Func<Vector3, View> viewFrom, IReadOnlyList<FramedItem> items, float pixelsPerUnit,
        IReadOnlyList<Rect> covers, Rect area, Func<Vector3, Vector3> clamp, float gap = 0f)
    {
        if (items.Count == 0) return pivot;
        var rects = new List<Rect>(items.Count);
        for (int round = 0; round < Rounds; round++)
        {
            var view = viewFrom(pivot);
            rects.Clear();
            // Grown by the gap, so an item framed next to a bar keeps a little air and does not touch it.
            foreach (var item in items) rects.Add(Grow(item.ScreenRect(view.ToScreen(item.Anchor), pixelsPerUnit), gap));
            var shift = ScreenCovers.ClearShift(rects, covers, area);
            if (shift.LengthSquared() < 0.25f) break;
            // Where the first item's anchor has to appear; the ground seen there now is where the anchor stands once the pivot moves.
            var anchor = items[0].Anchor;
            var target = view.ToScreen(anchor) + shift;
            if (view.OnLevel(target, anchor.Y) is not { } seen) break;
            var moved = clamp(pivot + new Vector3(anchor.X - seen.X, 0f, anchor.Z - seen.Z));
            if (Vector3.DistanceSquared(moved, pivot) < 1e-6f) break;
            pivot = moved;
        }
        return pivot;
    }

    private static Rect Grow(Rect rect, float by) => Rect.MinMax(rect.XMin - by, rect.YMin - by, rect.XMax + by, rect.YMax + by);
}

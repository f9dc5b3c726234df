using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>A rectangle of whole pixels of a picture, counted from its bottom left as the device counts them.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect Empty => new(0, 0, 0, 0);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Overlaps(PixelRect other) =>
        !IsEmpty && !other.IsEmpty && X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;

    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        int x0 = Math.Min(X, other.X), y0 = Math.Min(Y, other.Y);
        return new PixelRect(x0, y0, Math.Max(X + Width, other.X + other.Width) - x0, Math.Max(Y + Height, other.Y + other.Height) - y0);
    }

    public PixelRect Grown(int pixels) => IsEmpty ? this : new PixelRect(X - pixels, Y - pixels, Width + 2 * pixels, Height + 2 * pixels);

    public PixelRect Within(int width, int height)
    {
        int x0 = Math.Clamp(X, 0, width), y0 = Math.Clamp(Y, 0, height);
        int x1 = Math.Clamp(X + Width, 0, width), y1 = Math.Clamp(Y + Height, 0, height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The pixels <paramref name="box"/> (world space) may cover in a <paramref name="width"/> by <paramref name="height"/>
    /// picture seen through <paramref name="worldToClip"/> (row vectors); false when a corner lies behind the camera.
    /// </summary>
    public static bool Of(in BoundingBox box, in Matrix4x4 worldToClip, int width, int height, out PixelRect rect)
    {
        rect = Empty;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), worldToClip);
            if (clip.W <= 1e-4f) return false;
            float x = (clip.X / clip.W * 0.5f + 0.5f) * width, y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        int x0 = (int)MathF.Floor(minX), y0 = (int)MathF.Floor(minY);
        rect = new PixelRect(x0, y0, (int)MathF.Ceiling(maxX) - x0, (int)MathF.Ceiling(maxY) - y0);
        return true;
    }
}

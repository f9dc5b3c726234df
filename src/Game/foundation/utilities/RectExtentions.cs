using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>Where world points fall on a canvas.</summary>
public static class RectExtentions
{
    /// <summary>
    /// The anchored position on <paramref name="canvas"/> of a world point: with v the point's viewport
    /// position seen by <paramref name="camera"/> (0 to 1 across the view), s the canvas size and p its pivot,
    /// (v.x * s.x - s.x * p.x, v.y * s.y - s.y * p.y).
    /// </summary>
    public static Vector2 WorldToCanvasPosition(this RectTransform canvas, Camera camera, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(camera);
        var v = camera.WorldToViewportPoint(position);
        var s = canvas.Size;
        var p = canvas.Pivot;
        return new Vector2(v.X * s.X - s.X * p.X, v.Y * s.Y - s.Y * p.Y);
    }
}

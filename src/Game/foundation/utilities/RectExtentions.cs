using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>Placing UI over the 3D world.</summary>
public static class RectExtentions
{
    /// <summary>
    /// The anchored position on the canvas of a world point: its viewport point seen by the camera times the canvas
    /// size, less the size times the canvas pivot (so the centre of the view is (0, 0) on a centred canvas).
    /// </summary>
    public static Vector2 WorldToCanvasPosition(this RectTransform canvasRect, Camera camera, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(canvasRect);
        ArgumentNullException.ThrowIfNull(camera);
        var v = camera.WorldToViewportPoint(position);
        var s = canvasRect.Size;
        var p = canvasRect.Pivot;
        return new Vector2(v.X * s.X - s.X * p.X, v.Y * s.Y - s.Y * p.Y);
    }
}

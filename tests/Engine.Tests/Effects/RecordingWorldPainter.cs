/*
 * Lets tests see what drawables paint: DrawAll hands the painter to each visible drawable in a
 * DrawRegistry, and billboards and ribbons are stored in call order, while lines, boxes and
 * spheres are ignored.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Effects;

/// <summary>Keeps what was drawn, for asserting on it.</summary>
internal sealed class RecordingWorldPainter : IWorldPainter
{
    public List<(Vector3 Position, float Size, Color Color)> Billboards { get; } = new();
    public List<(Vector3[] Points, float Width, Color Start, Color End)> Ribbons { get; } = new();

    public void DrawBillboard(Vector3 position, float size, Color color, ITexture? texture = null) => Billboards.Add((position, size, color));
    public void DrawLine(Vector3 from, Vector3 to, Color color) { }
    /// <summary>
    /// Copies the points, because a span can't be kept in a list.
    /// </summary>
    public void DrawRibbon(ReadOnlySpan<Vector3> points, float width, Color startColor, Color endColor) => Ribbons.Add((points.ToArray(), width, startColor, endColor));
    public void DrawWireBox(Matrix4x4 transform, Vector3 size, Color color) { }
    public void DrawSphere(Vector3 center, float radius, Color color) { }

    public void DrawAll(DrawRegistry registry)
    {
        foreach (var d in registry.WorldDrawables)
            if (d.Visible) d.Draw(this);
    }
}

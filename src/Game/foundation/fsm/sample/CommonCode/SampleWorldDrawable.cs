using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;

namespace CommonCode;

/// <summary>
/// Draws the ground of the sample (each walkable area hatched with lines a unit apart, its outline
/// brighter), the hearth, the enemies' patrol areas, each character's sensing circle and the paths the
/// agents walk.
/// </summary>
public sealed class SampleWorldDrawable : IWorldDrawable
{
    private static readonly Color Hatch = new(0.32f, 0.42f, 0.3f);
    private static readonly Color Outline = new(0.55f, 0.7f, 0.5f);
    private static readonly Color HearthColor = new(1f, 0.5f, 0.1f);
    private static readonly Color PatrolColor = new(0.75f, 0.3f, 0.3f);
    private static readonly Color SenseColor = new(0.6f, 0.6f, 0.75f);
    private static readonly Color PathColor = new(0.95f, 0.95f, 0.6f);
    private readonly SampleWorld _world;

    public SampleWorldDrawable(SampleWorld world)
    {
        _world = world;
    }

    public bool Visible => true;

    public void Draw(IWorldPainter painter)
    {
        foreach (var area in _world.Surface.Areas) DrawArea(painter, area);

        foreach (var build in _world.BuildingsManager.builds)
        {
            var p = build.Transform.Position;
            painter.DrawWireBox(Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.4f, 0f)), new Vector3(1.6f, 0.8f, 1.6f), HearthColor);
            painter.DrawSphere(p + new Vector3(0f, 0.7f, 0f), 0.55f, HearthColor);
            DrawCircle(painter, p, 3f, HearthColor);
        }

        foreach (var patrol in _world.PatrolAreas)
            painter.DrawWireBox(Matrix4x4.CreateTranslation(patrol.Origin + new Vector3(0f, 0.02f, 0f)), new Vector3(20f, 0.04f, 20f), PatrolColor);

        foreach (var character in _world.Heroes.Cast<CharacterCore.Character>().Concat(_world.Enemies))
        {
            if (!character.IsActiveAndEnabled || character.Stats.IsDead) continue;
            if (character.EnemyDetector.trigger is { } trigger) DrawCircle(painter, character.Position, trigger.Radius, SenseColor);
            DrawPath(painter, character.agent);
        }
    }

    private static void DrawArea(IWorldPainter painter, NavArea area)
    {
        var points = area.Points;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            painter.DrawLine(new Vector3(a.X, area.Y, a.Y), new Vector3(b.X, area.Y, b.Y), Outline);
        }
        // Hatching along X, clipped to the polygon row by row.
        for (float z = MathF.Floor(area.Min.Y) + 0.5f; z < area.Max.Y; z += 1f)
        {
            float? start = null;
            for (float x = area.Min.X; x <= area.Max.X + 0.25f; x += 0.25f)
            {
                bool inside = x <= area.Max.X && area.Contains(new Vector2(x, z));
                if (inside && start is null) start = x;
                if (!inside && start is { } s)
                {
                    painter.DrawLine(new Vector3(s, area.Y, z), new Vector3(x - 0.25f, area.Y, z), Hatch);
                    start = null;
                }
            }
        }
    }

    private static void DrawPath(IWorldPainter painter, NavAgent agent)
    {
        if (!agent.HasPath || agent.IsAtDestination) return;
        var corners = agent.PathCorners;
        var from = agent.Transform.Position + new Vector3(0f, 0.05f, 0f);
        for (int i = Math.Max(1, agent.NextCornerIndex); i < corners.Count; i++)
        {
            var to = corners[i] + new Vector3(0f, 0.05f, 0f);
            painter.DrawLine(from, to, PathColor);
            from = to;
        }
    }

    private static void DrawCircle(IWorldPainter painter, Vector3 center, float radius, Color color)
    {
        const int segments = 40;
        var previous = center + new Vector3(radius, 0.03f, 0f);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var next = center + new Vector3(MathF.Cos(a) * radius, 0.03f, MathF.Sin(a) * radius);
            painter.DrawLine(previous, next, color);
            previous = next;
        }
    }
}

/*
 * Reads the sample world afresh on each draw and turns its surface, hearths, patrol areas and
 * living characters into lines and boxes, keeping no state but the world itself. Small height
 * offsets, from 0.02 for outlines to 0.05 for paths, lift the guides off the ground and apart from
 * each other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;

namespace CommonCode;

/// <summary>
/// Draws the sample's guides over its meshes: the outline of each walkable area, the warming circle
/// of the hearth, the enemies' patrol areas, each living character's sensing circle and the paths the
/// agents walk.
/// </summary>
public sealed class SampleWorldDrawable : IWorldDrawable
{
    private static readonly Color Outline = new(0.9f, 0.95f, 0.8f);
    private static readonly Color HearthColor = new(1f, 0.5f, 0.1f);
    private static readonly Color PatrolColor = new(0.75f, 0.3f, 0.3f, 0.35f);
    private static readonly Color SenseColor = new(0.35f, 0.35f, 0.55f, 0.45f);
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
            DrawCircle(painter, build.Transform.Position, 3f, HearthColor);
        }

        // The box is centred on the patrol origin, so it reaches 10 to each side in X and Z.
        foreach (var patrol in _world.PatrolAreas)
            painter.DrawWireBox(Matrix4x4.CreateTranslation(patrol.Origin + new Vector3(0f, 0.02f, 0f)), new Vector3(20f, 0.04f, 20f), PatrolColor);

        // The two lists have different element types, so heroes are cast to the common base before
        // the enemies are appended.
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
            // The remainder closes the outline: with 4 points, the last one (3) joins point 0. A
            // point's Y is the world's Z, and the height comes from the area.
            var b = points[(i + 1) % points.Count];
            painter.DrawLine(new Vector3(a.X, area.Y + 0.02f, a.Y), new Vector3(b.X, area.Y + 0.02f, b.Y), Outline);
        }
    }

    private static void DrawPath(IWorldPainter painter, NavAgent agent)
    {
        if (!agent.HasPath || agent.IsAtDestination) return;
        var corners = agent.PathCorners;
        var from = agent.Transform.Position + new Vector3(0f, 0.05f, 0f);
        // Draws only what is left to walk: from the agent to its next corner, then corner to
        // corner. Corner 0 is skipped even when the index is 0.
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
            // Each of the 40 steps turns 9 degrees, and the last reaches a full turn, closing the
            // circle at its starting point.
            float a = i * MathF.Tau / segments;
            var next = center + new Vector3(MathF.Cos(a) * radius, 0.03f, MathF.Sin(a) * radius);
            painter.DrawLine(previous, next, color);
            previous = next;
        }
    }
}

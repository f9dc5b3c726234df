/*
 * Adds itself to the runtime's draw registry while enabled and draws a dark ribbon above the
 * character with a coloured one over it, as long as the share of health left. Draw uses the
 * character without a null test, so it must run only when Visible is true.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace CharacterCore;

/// <summary>A bar over a living character's head: green for the health it has left.</summary>
public sealed class HealthBar : Component, IWorldDrawable
{
    private static readonly Color Back = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Fill = new(0.35f, 0.9f, 0.35f);
    private static readonly Color Low = new(0.95f, 0.35f, 0.25f);
    private readonly Vector3[] _back = new Vector3[2];
    private readonly Vector3[] _fill = new Vector3[2];

    public Character? character;

    public float Height { get; set; } = 2.5f;

    public bool Visible => IsActiveAndEnabled && character is { Stats.IsDead: false };

    public void Draw(IWorldPainter painter)
    {
        var stats = character!.Stats;
        var position = Transform.Position;
        _back[0] = position + new Vector3(-0.7f, Height, 0f);
        _back[1] = position + new Vector3(0.7f, Height, 0f);
        painter.DrawRibbon(_back, 0.2f, Back, Back);
        // The cast keeps the fraction: 30 of 100 gives 0.3, a ribbon from x -0.7 to -0.28 in the
        // low colour. A maximum of 0 counts as empty instead of dividing by zero.
        float fill = stats.maxHealth <= 0 ? 0f : Math.Clamp(stats.health / (float)stats.maxHealth, 0f, 1f);
        if (fill <= 0f) return;
        // Moved slightly along Z so the two ribbons do not share a plane.
        _fill[0] = _back[0] + new Vector3(0f, 0f, -0.01f);
        _fill[1] = Vector3.Lerp(_back[0], _back[1], fill) + new Vector3(0f, 0f, -0.01f);
        var colour = fill < 0.5f ? Low : Fill;
        painter.DrawRibbon(_fill, 0.14f, colour, colour);
    }

    protected override void OnEnable() => Runtime.Services.GetOrAdd(() => new DrawRegistry()).Add(this);

    protected override void OnDisable() => Runtime.Services.GetOrAdd(() => new DrawRegistry()).Remove(this);
}

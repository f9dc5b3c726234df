using System.Numerics;
using CharacterCore.Animations;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace CharacterCore;

/// <summary>
/// Draws a sample character with primitives: a body sphere in the body's material colour, a head in the
/// colour of its side, a short line where it faces and a health bar; an attack swing lunges the body
/// forward and a death lays it on the ground.
/// </summary>
public sealed class CharacterDrawable : Component, IWorldDrawable
{
    private static readonly Color BarBack = new(0.15f, 0.15f, 0.15f);
    private static readonly Color BarFill = new(0.3f, 0.9f, 0.35f);
    private Character? _character;
    private CharacterAnimator? _animator;
    private Color _sideColor = Color.White;

    public bool Visible => IsActiveAndEnabled;

    public void Configure(Character character, Color sideColor)
    {
        _character = character;
        _animator = character.Animations.animator;
        _sideColor = sideColor;
    }

    public void Draw(IWorldPainter painter)
    {
        if (_character is null) return;
        var position = Transform.Position;
        var forward = Transform.Forward;
        float lunge = 0f, fall = 0f;
        if (_animator?.PlayingClip == "Attack") lunge = MathF.Sin(_animator.NormalizedTime * MathF.PI) * 0.45f;
        if (_animator?.PlayingClip == "Death") fall = _animator.NormalizedTime;

        var bodyCenter = position + new Vector3(0f, Mathf.Lerp(0.85f, 0.35f, fall), 0f) + forward * lunge;
        var headCenter = fall > 0f
            ? position + new Vector3(0f, 0.3f, 0f) + forward * Mathf.Lerp(0f, 0.9f, fall)
            : bodyCenter + new Vector3(0f, 0.75f, 0f);
        painter.DrawSphere(bodyCenter, 0.5f, _character.Body.CurrentColor);
        painter.DrawSphere(headCenter, 0.3f, _sideColor);
        if (fall <= 0f) painter.DrawLine(headCenter, headCenter + forward * 0.7f, _sideColor);

        var stats = _character.Stats;
        if (stats.IsDead) return;
        var barLeft = position + new Vector3(-0.6f, 2.3f, 0f);
        var barRight = position + new Vector3(0.6f, 2.3f, 0f);
        float fill = stats.maxHealth <= 0 ? 0f : Math.Clamp(stats.health / (float)stats.maxHealth, 0f, 1f);
        painter.DrawRibbon(new[] { barLeft, barRight }, 0.16f, BarBack, BarBack);
        if (fill > 0f) painter.DrawRibbon(new[] { barLeft, Vector3.Lerp(barLeft, barRight, fill) }, 0.12f, BarFill, BarFill);
    }

    protected override void OnEnable() => Runtime.Services.GetOrAdd(() => new DrawRegistry()).Add(this);

    protected override void OnDisable() => Runtime.Services.GetOrAdd(() => new DrawRegistry()).Remove(this);
}

using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Scales a canvas laid out against a reference resolution to the screen. The factor blends, in
/// logarithmic space, the width ratio (<see cref="MatchWidthOrHeight"/> 0) and the height ratio (1),
/// so a half-way match keeps the element sizes fair on screens both wider and narrower than the reference.
/// </summary>
public sealed class CanvasScaler : Component
{
    private float _match;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Mathf.Clamp01(value);
    }

    /// <summary>Screen pixels per canvas unit on a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        float logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
    }
}

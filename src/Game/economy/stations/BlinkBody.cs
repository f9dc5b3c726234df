using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

namespace Stations;

/// <summary>The flash of a station's body when it is upgraded: its emission glows up to <see cref="colorBlink"/> and fades out.</summary>
public sealed class BlinkBody : Component
{
    private const string emissionColorKey = Material.EmissionColorProperty;

    public Material? bodyMaterial;
    public float showDuration = 0.05f;
    public float hideDuration = 0.1f;
    public Color colorBlink = new(0.9f, 0.8f, 0.5f, 1f);

    public void Blink()
    {
        if (bodyMaterial is not { } material) return;
        material.KillTweens();
        material.TweenColor(emissionColorKey, colorBlink, showDuration).OnComplete(() =>
        {
            material.KillTweens();
            material.TweenColor(emissionColorKey, new Color(0f, 0f, 0f, 0f), hideDuration);
        });
    }

    protected override void OnDisable()
    {
        if (bodyMaterial is null) return;
        bodyMaterial.KillTweens();
        bodyMaterial.SetColor(emissionColorKey, new Color(0f, 0f, 0f, 0f));
    }
}

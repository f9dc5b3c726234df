using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tweens of a material's named properties. Their target is the material, so killing its tweens stops them.</summary>
public static class MaterialTweens
{
    /// <summary>Tweens the float property <paramref name="name"/> (a shader parameter such as "_FillAmount").</summary>
    public static Tweener<float> TweenFloat(this Material material, string name, float end, float duration) =>
        Manager.To(() => material.GetFloat(name), v => material.SetFloat(name, v), end, duration).SetTarget(material);

    /// <summary>Tweens the colour property <paramref name="name"/> (such as "_EmissionColor").</summary>
    public static Tweener<Color> TweenColor(this Material material, string name, Color end, float duration) =>
        Manager.To(() => material.GetColor(name), v => material.SetColor(name, v), end, duration).SetTarget(material);

    public static Tweener<Color> TweenColor(this Material material, Color end, float duration) =>
        material.TweenColor(Material.ColorProperty, end, duration);

    public static int KillTweens(this Material material, bool complete = false) => Manager.Kill(material, complete);

    private static TweenManager Manager => TweenManager.For(EngineRuntime.Current);
}

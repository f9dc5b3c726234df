using Engine.Hosting;

namespace Engine.Tweening;

/// <summary>Something with named float properties, such as a material's shader parameters.</summary>
public interface IFloatProperties
{
    float GetFloat(string name);
    void SetFloat(string name, float value);
}

public static class PropertyTweens
{
    /// <summary>Tweens the float property <paramref name="name"/>; the target is the owner of the property (a material).</summary>
    public static Tweener<float> TweenFloat(this IFloatProperties target, string name, float end, float duration) =>
        TweenManager.For(EngineRuntime.Current).To(() => target.GetFloat(name), v => target.SetFloat(name, v), end, duration).SetTarget(target);
}

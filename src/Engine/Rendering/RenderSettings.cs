using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The lighting environment of a runtime: ambient light (a cool sky colour from above and a ground
/// colour from below), the sky, fog and the look of blob shadows.
/// </summary>
public sealed class RenderEnvironment
{
    public const string HorizonColorProperty = "_HorizonColor";

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Color AmbientLight { get; set; } = new(0.50f, 0.56f, 0.68f);

    /// <summary>Ambient light on surfaces facing down; sides get a blend of the two.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.36f, 0.38f, 0.36f);

    /// <summary>The light to use; when unset, the first enabled directional light.</summary>
    public DirectionalLight? Sun { get; set; }

    /// <summary>
    /// The sky drawn behind cameras that clear to it: the material's colour at the top of the screen,
    /// its "_HorizonColor" at the bottom. Null: those cameras clear to their background colour.
    /// </summary>
    public Material? Skybox { get; set; } = GradientSky(new Color(0.47f, 0.71f, 0.93f), new Color(0.84f, 0.92f, 0.98f));

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.84f, 0.92f, 0.98f);
    public float FogStartDistance { get; set; } = 60f;
    public float FogEndDistance { get; set; } = 200f;

    /// <summary>Colour and opacity at the middle of a blob shadow.</summary>
    public Color ShadowColor { get; set; } = new(0.12f, 0.14f, 0.22f, 0.38f);

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public float ShadowPlaneHeight { get; set; }

    public static Material GradientSky(Color top, Color horizon)
    {
        var sky = new Material("Sky", top) { Unlit = true };
        sky.SetColor(HorizonColorProperty, horizon);
        return sky;
    }
}

/// <summary>Static access to the current runtime's <see cref="RenderEnvironment"/>.</summary>
public static class RenderSettings
{
    private static RenderEnvironment Env => RenderWorld.Current.Environment;

    public static Color AmbientLight { get => Env.AmbientLight; set => Env.AmbientLight = value; }
    public static Color AmbientGroundColor { get => Env.AmbientGroundColor; set => Env.AmbientGroundColor = value; }
    public static DirectionalLight? Sun { get => Env.Sun; set => Env.Sun = value; }
    public static Material? Skybox { get => Env.Skybox; set => Env.Skybox = value; }
    public static bool Fog { get => Env.Fog; set => Env.Fog = value; }
    public static Color FogColor { get => Env.FogColor; set => Env.FogColor = value; }
    public static float FogStartDistance { get => Env.FogStartDistance; set => Env.FogStartDistance = value; }
    public static float FogEndDistance { get => Env.FogEndDistance; set => Env.FogEndDistance = value; }
}

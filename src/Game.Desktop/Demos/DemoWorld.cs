using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Desktop.Demos;

/// <summary>What the render demos share: the camera, the light, the palette and small builders.</summary>
internal static class DemoWorld
{
    public static readonly Color Grass = new(0.52f, 0.74f, 0.42f);
    public static readonly Color Road = new(0.66f, 0.62f, 0.58f);
    public static readonly Color LaneMark = new(0.96f, 0.94f, 0.86f);

    /// <summary>White, so the vertex colours of the built meshes show as they are.</summary>
    public static Material VertexColored { get; private set; } = new("Vertex coloured");

    /// <summary>The camera at 45 degrees from above on the diagonal, a warm sun from the upper left of the screen, a cool ambient.</summary>
    public static Camera SetUp(EngineRuntime runtime, float cameraDistance)
    {
        VertexColored = new Material("Vertex coloured");
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 300f;
        // As the game's presets do: the depth texture (soft shadows and fog) only at the level with effects.
        camera.DepthTextureMode = RenderWorld.Of(runtime).Quality.EffectsEnabled ? DepthTextureMode.Depth : DepthTextureMode.None;
        cameraObject.Transform.Position = new Vector3(cameraDistance, cameraDistance, -cameraDistance) + new Vector3(0, 0, 3);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 3));
        cameraObject.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.92f, 0.78f);
        light.Intensity = 0.72f;
        // The light comes from above, the camera's side and its left: left faces light up, right faces fall into shade.
        sun.Transform.Rotation = Rotation.LookRotation(new Vector3(-0.35f, -1.0f, 0.75f));

        var env = RenderWorld.Of(runtime).Environment;
        env.AmbientLight = new Color(0.46f, 0.52f, 0.66f);
        env.AmbientGroundColor = new Color(0.34f, 0.35f, 0.36f);
        // A light haze over what lies well beyond the point the camera looks at.
        float view = cameraDistance * MathF.Sqrt(3f);
        env.Fog = true;
        env.FogColor = new Color(0.84f, 0.92f, 0.98f);
        env.FogStartDistance = view * 1.2f;
        env.FogEndDistance = view * 4f;
        return camera;
    }

    public static MeshRenderer Renderer(string name, Mesh mesh, Vector3 position, Material material, bool shadow = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = shadow;
        return r;
    }

    /// <summary>A soft sine tone with a short fade at both ends.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume)
    {
        const int rate = 22050;
        int n = (int)(rate * seconds);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float fade = MathF.Min(1f, MathF.Min(t, seconds - t) * 20f);
            samples[i] = MathF.Sin(MathF.Tau * frequency * t) * volume * fade;
        }
        return new AudioClip(name, samples, 1, rate);
    }
}

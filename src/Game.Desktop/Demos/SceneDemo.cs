using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Desktop.Demos;

/// <summary>
/// A small town square to look at the renderer: green ground, a road with lane marks, three lit
/// low-poly stations with roofs and props, trees, blob shadows, the 45-degree camera and a panel
/// with text over it. A red flag stands on +X and a blue one on +Z, so the handedness can be read
/// off a screenshot: from this camera +X runs to the lower right, +Z to the upper right.
/// </summary>
public sealed class SceneDemo : IDemo
{
    public string Name => "scene";
    public string Description => "lit low-poly buildings, blob shadows, the town camera and a text panel";

    public void Build(EngineRuntime runtime)
    {
        DemoWorld.SetUp(runtime, cameraDistance: 19f);

        var ground = PrimitiveMesh.Plane(80, 80);
        DemoWorld.Renderer("Ground", ground, Vector3.Zero, new Material("Ground", DemoWorld.Grass));

        var road = new MeshBuilder()
            .Add(PrimitiveMesh.Box(new Vector3(60, 0.06f, 3.4f)), new Vector3(0, 0.03f, -4.5f), DemoWorld.Road);
        for (float x = -28; x <= 28; x += 3f)
            road.Add(PrimitiveMesh.Box(new Vector3(1.4f, 0.02f, 0.22f)), new Vector3(x, 0.07f, -4.5f), DemoWorld.LaneMark);
        DemoWorld.Renderer("Road", road.ToMesh("Road"), Vector3.Zero, DemoWorld.VertexColored);

        DemoWorld.Renderer("Snack bar", DemoArt.SnackBar(), new Vector3(-3.2f, 0, 0.2f), DemoWorld.VertexColored, shadow: true);
        DemoWorld.Renderer("Barber", DemoArt.Barber(), new Vector3(3f, 0, 1f), DemoWorld.VertexColored, shadow: true);
        DemoWorld.Renderer("Gym", DemoArt.Gym(), new Vector3(1f, 0, 7.5f), DemoWorld.VertexColored, shadow: true);
        DemoWorld.Renderer("Crates", DemoArt.Crates(), new Vector3(0.2f, 0, -1.6f), DemoWorld.VertexColored, shadow: true);
        foreach (var (x, z) in new[] { (-7f, 4f), (6.5f, 5.5f), (-6.5f, 8.5f), (4.5f, -9f), (-8f, -1f), (5f, 11f) })
            DemoWorld.Renderer("Tree", DemoArt.Tree(), new Vector3(x, 0, z), DemoWorld.VertexColored, shadow: true);
        DemoWorld.Renderer("Flag +X", DemoArt.Flag(new Color(0.90f, 0.22f, 0.20f)), new Vector3(6.5f, 0, -1.5f), DemoWorld.VertexColored, shadow: true);
        DemoWorld.Renderer("Flag +Z", DemoArt.Flag(new Color(0.22f, 0.40f, 0.92f)), new Vector3(-4f, 0, 9.5f), DemoWorld.VertexColored, shadow: true);

        // A glowing sign: emission on top of the light.
        var sign = new Material("Sign", new Color(1f, 0.85f, 0.35f)) { EmissionColor = new Color(0.35f, 0.25f, 0.05f) };
        DemoWorld.Renderer("Sign", PrimitiveMesh.Box(new Vector3(2.2f, 0.7f, 0.12f)), new Vector3(-3.2f, 3.9f, -1.45f), sign);

        var registry = runtime.Services.GetOrAdd(() => new DrawRegistry());
        registry.Add(new Sparkles(runtime, new Vector3(1f, 4.6f, 7.5f)));
        registry.Add(new DemoPanel(runtime, "Waystation", ["Scene demo: lit low-poly stations", "Red flag: +X    Blue flag: +Z", "Blob shadows, warm sun, cool sky"]));

        // A quiet looping hum, so the sound path runs too (silent where no device opens).
        var hum = new GameObject("Ambient hum");
        var source = hum.AddComponent<AudioSource>();
        source.Clip = DemoWorld.Tone("Hum", 110f, 1f, 0.04f);
        source.Loop = true;
        source.Play();

        // A soft chime from the barber every now and then: a positional one-shot.
        var chime = new GameObject("Chime");
        chime.Transform.Position = new Vector3(3f, 1f, 1f);
        var chimeSource = chime.AddComponent<AudioSource>();
        chimeSource.SpatialBlend = 1f;
        chimeSource.MinDistance = 10f;
        chime.AddComponent<Chimer>().Clip = DemoWorld.Tone("Chime", 880f, 0.15f, 0.08f);
    }

    private sealed class Chimer : Component
    {
        private float _wait = 0.5f;

        public AudioClip? Clip { get; set; }

        protected override void Update()
        {
            _wait -= Engine.Timing.Time.DeltaTime;
            if (_wait > 0) return;
            _wait = 1.2f;
            GetComponent<AudioSource>()?.PlayOneShot(Clip);
        }
    }

    /// <summary>A few glints turning over the gym and a ribbon trailing around them: the world painter at work.</summary>
    private sealed class Sparkles(EngineRuntime runtime, Vector3 center) : IWorldDrawable
    {
        public bool Visible => true;

        public void Draw(IWorldPainter painter)
        {
            float t = (float)runtime.Clock.ElapsedTime;
            Span<Vector3> trail = stackalloc Vector3[16];
            for (int i = 0; i < trail.Length; i++)
            {
                float a = t * 1.5f - i * 0.12f;
                trail[i] = center + new Vector3(MathF.Cos(a) * 2.2f, 0.4f + MathF.Sin(a * 2f) * 0.3f, MathF.Sin(a) * 2.2f);
            }
            painter.DrawRibbon(trail, 0.25f, new Color(1f, 1f, 0.7f, 0.9f), new Color(1f, 0.8f, 0.3f, 0f));
            for (int i = 0; i < 3; i++)
            {
                float a = t * 2f + i * MathF.Tau / 3f;
                painter.DrawBillboard(center + new Vector3(MathF.Cos(a) * 1.6f, 0.8f, MathF.Sin(a) * 1.6f), 0.35f, new Color(1f, 0.95f, 0.6f, 0.85f));
            }
        }
    }
}

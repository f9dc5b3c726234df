using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Desktop.Demos;

/// <summary>
/// A load for measuring the desktop host: 200 lit, turning boxes with blob shadows (--boxes N for
/// another count, in rows of a block twice as wide as deep), each its own renderer, and 50 lines of
/// text over them, with no frame-rate cap. The host logs the frame times when the run ends (--frames N
/// or --seconds S). bench/RenderFloor draws the same with bare Raylib calls.
/// </summary>
public sealed class BenchDemo : IDemo
{
    public string Name => "bench";
    public string Description => "200 lit boxes (--boxes N) and 50 texts, uncapped, for frame-time measurements";

    public void Build(EngineRuntime runtime)
    {
        runtime.Clock.TargetFrameRate = -1;
        int count = runtime.Services.Find<DemoOptions>()?.Boxes ?? 200;
        int columns = count <= 200 ? 20 : (int)MathF.Round(MathF.Sqrt(2f * count));
        int rows = (count + columns - 1) / columns;
        float groundSize = MathF.Max(120f, MathF.Max(columns, rows) * 1.6f + 20f);
        DemoWorld.SetUp(runtime, cameraDistance: 30f);
        DemoWorld.Renderer("Ground", PrimitiveMesh.Plane(groundSize, groundSize), Vector3.Zero, new Material("Ground", DemoWorld.Grass));

        var box = PrimitiveMesh.Box();
        Color[] palette = [new(0.98f, 0.58f, 0.28f), new(0.96f, 0.60f, 0.70f), new(0.40f, 0.62f, 0.95f), new(0.95f, 0.85f, 0.35f), new(0.55f, 0.80f, 0.60f)];
        var materials = palette.Select((c, i) => new Material("Box " + i.ToString(CultureInfo.InvariantCulture), c)).ToArray();
        for (int i = 0; i < count; i++)
        {
            int x = i % columns, z = i / columns;
            var position = new Vector3((x - (columns - 1) * 0.5f) * 1.6f, 0.6f, (z - (rows - 1) * 0.5f) * 1.6f + 3f);
            var r = DemoWorld.Renderer("Box", box, position, materials[i % materials.Length], shadow: true);
            r.Transform.LocalScale = new Vector3(0.9f, 1.2f, 0.9f);
            r.GameObject.AddComponent<Spinner>().Speed = 20f + i % 7 * 10f;
        }

        var registry = runtime.Services.GetOrAdd(() => new DrawRegistry());
        registry.Add(new TextWall(runtime));
    }

    private sealed class Spinner : Component
    {
        public float Speed { get; set; } = 30f;

        protected override void Update() => Transform.Rotate(new Vector3(0, Speed * Engine.Timing.Time.DeltaTime, 0));
    }

    /// <summary>Fifty lines of changing text in two weights and several sizes.</summary>
    private sealed class TextWall(EngineRuntime runtime) : IOverlayLayer
    {
        public int SortOrder => 0;
        public bool Visible => true;

        public void Draw(IOverlayPainter p)
        {
            float k = p.ScreenHeight / 1920f;
            long frame = runtime.Clock.FrameCount;
            for (int i = 0; i < 50; i++)
            {
                float size = (28 + i % 5 * 8) * k;
                var pos = new Vector2(24 * k + i % 2 * 540 * k, 24 * k + i / 2 * 74 * k);
                string text = string.Create(CultureInfo.InvariantCulture, $"Station {i + 1}: {(frame * (i + 3)) % 100000:N0} coins");
                p.DrawText(text, pos, size, new Color(0.15f, 0.15f, 0.2f), bold: i % 3 == 0);
            }
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RenderFloor;

/// <summary>
/// The floor the renderer is measured against: the content of the engine's bench and stage scenes drawn
/// with plain Raylib-cs calls, no engine in between, the way a small Raylib program would draw it (one
/// DrawMesh per box, a lit shader of its own, hard blob shadows, text with LoadFontEx and DrawTextEx).
///
///   RenderFloor boxes [N]   N lit, turning boxes with blob shadows and 50 lines of text (200 by default), uncapped
///   RenderFloor stage       a lit ground plane and a dialog panel with text, at 60 frames a second
///   RenderFloor town        the finished stage town (the game's generated meshes), one DrawMesh per renderer, uncapped
///   RenderFloor stage-town  what the game's stage shows at the intro (its meshes, one DrawMesh per renderer, from the
///                           game's camera) and the intro dialog's panel with text, uncapped
///   RenderFloor map         the global map's meshes (the game's generated island, roads, places, clouds and traveller)
///                           from the map camera's starting point, with a panel with text, uncapped
///
/// Options: --frames N, --seconds S, --fps N (0: uncapped), --size WxH (720x1280), --screenshot FILE (the last frame, PNG),
/// --msaa (the window 4x multisampled, Raylib's own way to smooth edges, for comparisons with the game's High quality).
/// The last line printed holds the figures the bench runner reads: median and mean frame time, the
/// first frame's time since the process started, and the CPU time the run spent after it.
/// </summary>
public static class Program
{
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(vec3(0.34, 0.35, 0.36), vec3(0.46, 0.52, 0.66), n.y * 0.5 + 0.5);
            finalColor = vec4(colDiffuse.rgb * (ambient + vec3(0.72, 0.66, 0.56) * diffuse), colDiffuse.a);
        }
        """;

    private static readonly int[] FontSizes = [16, 24, 32, 48, 64, 96, 128];

    public static int Main(string[] args)
    {
        string scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "boxes";
        int boxes = 200;
        if (scene == "boxes" && args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) boxes = n;
        int? frames = null;
        double? seconds = null;
        int fps = scene == "stage" ? 60 : 0;
        int width = 720, height = 1280;
        string? screenshot = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--fps": fps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = Path.GetFullPath(args[++i]); break;
                case "--size":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
            }
        }
        if (frames is null && seconds is null) frames = 300;

        SetTraceLogLevel(TraceLogLevel.Warning);
        if (args.Contains("--msaa")) SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(width, height, "Render floor");
        SetTargetFPS(fps);
        var run = scene switch
        {
            "stage" => (IScene)new StageScene(),
            "town" => new MeshRun(MeshScene.Town(), panel: false),
            "stage-town" => new MeshRun(MeshScene.StageAtIntro(), panel: true),
            "map" => new MeshRun(MeshScene.Map(), panel: true),
            _ => new BoxScene(boxes),
        };
        var fonts = new Fonts();
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0, firstFrameMs = 0;
        TimeSpan cpuAtFirst = default;
        double wallAtFirst = 0;
        int frame = 0;
        while (!WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            BeginDrawing();
            run.Draw(fonts, frame, GetScreenWidth(), GetScreenHeight(), GetFrameTime());
            bool lastFrame = (frames is { } fl && frame + 1 >= fl) || (seconds is { } sl && now >= sl);
            if (lastFrame && screenshot is not null)
            {
                // The 2D draws wait in Raylib's batch until the frame ends: out with them before the pixels are read.
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                ExportImage(image, screenshot);
                UnloadImage(image);
            }
            EndDrawing();
            if (frame > 0) times.Add((now - last) * 1000.0);
            last = now;
            frame++;
            if (frame == 1)
            {
                firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                cpuAtFirst = Process.GetCurrentProcess().TotalProcessorTime;
                wallAtFirst = clock.Elapsed.TotalSeconds;
            }
            if ((frames is { } f && frame >= f) || (seconds is { } s && now >= s)) break;
        }
        double wall = clock.Elapsed.TotalSeconds - wallAtFirst;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtFirst).TotalSeconds;
        fonts.Dispose();
        run.Dispose();
        CloseWindow();

        var steady = times.Skip(Math.Min(10, times.Count / 4)).OrderBy(t => t).ToArray();
        if (steady.Length == 0) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RenderFloor: {scene} {(scene == "boxes" ? boxes : 0)}; {frame} frames; frame time mean {steady.Average():F2} ms, median {steady[steady.Length / 2]:F2} ms; first frame on screen {firstFrameMs:F0} ms after the process started; CPU {cpu:F2} s over {wall:F2} s after the first frame."));
        return 0;
    }

    private interface IScene : IDisposable
    {
        void Draw(Fonts fonts, int frame, int width, int height, float dt);
    }

    private sealed class MeshRun(MeshScene scene, bool panel) : IScene
    {
        public void Draw(Fonts fonts, int frame, int width, int height, float dt)
        {
            scene.Draw();
            if (panel) StageScene.DrawPanel(fonts, width, height);
        }

        public void Dispose() => scene.Dispose();
    }

    /// <summary>The fonts at the pixel sizes text is drawn from, loaded when first asked for.</summary>
    internal sealed class Fonts : IDisposable
    {
        private readonly Dictionary<(bool, int), Font> _loaded = new();
        private readonly string _dir = Path.Combine(AppContext.BaseDirectory, "Fonts");

        public Font Get(float size, bool bold)
        {
            int bucket = FontSizes.FirstOrDefault(s => s >= size, FontSizes[^1]);
            if (_loaded.TryGetValue((bold, bucket), out var font)) return font;
            font = LoadFontEx(Path.Combine(_dir, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf"), bucket, null, 0);
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _loaded[(bold, bucket)] = font;
            return font;
        }

        public void Dispose()
        {
            foreach (var f in _loaded.Values) UnloadFont(f);
        }
    }

    private sealed class Lit : IDisposable
    {
        public Lit()
        {
            Shader = LoadShaderFromMemory(LitVertex, LitFragment);
            var light = Vector3.Normalize(new Vector3(-0.35f, -1.0f, -0.75f));
            SetShaderValue(Shader, GetShaderLocation(Shader, "lightDirection"), light, ShaderUniformDataType.Vec3);
        }

        public Shader Shader { get; }

        public Material Make(Color color)
        {
            var m = LoadMaterialDefault();
            m.Shader = Shader;
            unsafe
            {
                m.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            }
            return m;
        }

        public void Dispose() => UnloadShader(Shader);
    }

    /// <summary>The bench scene: a ground, boxes in rows of a 2:1 block turning at their own speed, a blob shadow under each, 50 texts.</summary>
    private sealed class BoxScene : IScene
    {
        private readonly Lit _lit = new();
        private readonly Mesh _box = GenMeshCube(1, 1, 1);
        private readonly Mesh _ground;
        private readonly Material _groundMaterial;
        private readonly Material[] _materials;
        private readonly Vector3[] _positions;
        private readonly float[] _angles;
        private readonly Texture2D _blob;
        private Camera3D _camera;

        public BoxScene(int count)
        {
            int columns = count <= 200 ? 20 : (int)MathF.Round(MathF.Sqrt(2f * count));
            int rows = (count + columns - 1) / columns;
            float groundSize = MathF.Max(120f, MathF.Max(columns, rows) * 1.6f + 20f);
            _ground = GenMeshPlane(groundSize, groundSize, 1, 1);
            _groundMaterial = _lit.Make(new Color(133, 189, 107, 255));
            _materials = [_lit.Make(new Color(250, 148, 71, 255)), _lit.Make(new Color(245, 153, 179, 255)), _lit.Make(new Color(102, 158, 242, 255)), _lit.Make(new Color(242, 217, 89, 255)), _lit.Make(new Color(140, 204, 153, 255))];
            _positions = new Vector3[count];
            _angles = new float[count];
            for (int i = 0; i < count; i++)
                _positions[i] = new Vector3((i % columns - (columns - 1) * 0.5f) * 1.6f, 0.6f, (i / columns - (rows - 1) * 0.5f) * 1.6f + 3f);
            var image = GenImageColor(64, 64, new Color(255, 255, 255, 0));
            ImageDrawCircle(ref image, 32, 32, 18, Color.White);
            _blob = LoadTextureFromImage(image);
            UnloadImage(image);
            SetTextureFilter(_blob, TextureFilter.Bilinear);
            _camera = new Camera3D(new Vector3(30, 30, -27), new Vector3(0, 0, 3), Vector3.UnitY, 40f, CameraProjection.Perspective);
        }

        public void Draw(Fonts fonts, int frame, int width, int height, float dt)
        {
            ClearBackground(new Color(214, 235, 250, 255));
            BeginMode3D(_camera);
            DrawMesh(_ground, _groundMaterial, Matrix4x4.Identity);
            for (int i = 0; i < _positions.Length; i++)
            {
                _angles[i] += (20f + i % 7 * 10f) * dt * MathF.PI / 180f;
                var transform = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.9f, 1.2f, 0.9f) * Matrix4x4.CreateRotationY(_angles[i]) * Matrix4x4.CreateTranslation(_positions[i]));
                DrawMesh(_box, _materials[i % _materials.Length], transform);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(_blob.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var p in _positions)
            {
                const float r = 0.7f, y = 0.03f;
                Rlgl.Color4ub(0, 0, 0, 90);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - r, y, p.Z - r);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - r, y, p.Z + r);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + r, y, p.Z + r);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + r, y, p.Z - r);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndMode3D();

            float k = height / 1920f;
            for (int i = 0; i < 50; i++)
            {
                float size = (28 + i % 5 * 8) * k;
                var pos = new Vector2(24 * k + i % 2 * 540 * k, 24 * k + i / 2 * 74 * k);
                string text = string.Create(CultureInfo.InvariantCulture, $"Station {i + 1}: {(frame * (i + 3)) % 100000:N0} coins");
                DrawTextEx(fonts.Get(size, i % 3 == 0), text, pos, size, 0, new Color(38, 38, 51, 255));
            }
        }

        public void Dispose()
        {
            UnloadTexture(_blob);
            UnloadMesh(_box);
            UnloadMesh(_ground);
            _lit.Dispose();
        }
    }

    /// <summary>The empty stage: a lit ground plane under the camera and the intro dialog's panel with its text and button.</summary>
    private sealed class StageScene : IScene
    {
        private readonly Lit _lit = new();
        private readonly Mesh _ground = GenMeshPlane(400, 400, 1, 1);
        private readonly Material _groundMaterial;
        private Camera3D _camera = new(new Vector3(25, 25, -25), Vector3.Zero, Vector3.UnitY, 40f, CameraProjection.Perspective);

        public StageScene() => _groundMaterial = _lit.Make(new Color(133, 189, 107, 255));

        public void Draw(Fonts fonts, int frame, int width, int height, float dt)
        {
            ClearBackground(new Color(168, 212, 178, 255));
            BeginMode3D(_camera);
            DrawMesh(_ground, _groundMaterial, Matrix4x4.Identity);
            EndMode3D();
            DrawPanel(fonts, width, height);
        }

        /// <summary>The intro dialog: its panel with a shadow, the header with the speaker, the line and the button.</summary>
        public static void DrawPanel(Fonts fonts, int width, int height)
        {
            float k = width / 1080f;
            var panel = new Rectangle(40 * k, height - 580 * k, 1000 * k, 520 * k);
            DrawRectangleRounded(new Rectangle(panel.X + 4, panel.Y + 8, panel.Width, panel.Height), 0.08f, 8, new Color(0, 0, 0, 50));
            DrawRectangleRounded(panel, 0.08f, 8, new Color(255, 248, 232, 255));
            DrawRectangleRounded(new Rectangle(panel.X, panel.Y, panel.Width, 110 * k), 0.3f, 8, new Color(255, 138, 61, 255));
            DrawTextEx(fonts.Get(44 * k, true), "Sheriff", new Vector2(panel.X + 50 * k, panel.Y + 32 * k), 44 * k, 0, Color.White);
            DrawTextEx(fonts.Get(34 * k, false), "Howdy, partner! Welcome to the old crossroads.", new Vector2(panel.X + 50 * k, panel.Y + 170 * k), 34 * k, 0, new Color(80, 60, 40, 255));
            var button = new Rectangle(panel.X + panel.Width - 380 * k, panel.Y + panel.Height - 150 * k, 340 * k, 110 * k);
            DrawRectangleRounded(button, 0.3f, 8, new Color(70, 195, 90, 255));
            DrawTextEx(fonts.Get(36 * k, true), "Next", new Vector2(button.X + 120 * k, button.Y + 35 * k), 36 * k, 0, Color.White);
        }

        public void Dispose()
        {
            UnloadMesh(_ground);
            _lit.Dispose();
        }
    }
}

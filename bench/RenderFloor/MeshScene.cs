using System.Numerics;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Ravnix.Boot;
using Ravnix.SceneLoading;
using Ravnix.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RenderFloor;

/// <summary>
/// Meshes the game generates, drawn with plain Raylib: each renderer of a headless run of the game becomes one
/// DrawMesh with a vertex-coloured lit shader of the floor's own, seen from the same camera point. Two sources:
/// the finished town (every station built, its props and decor houses, from the engine's town demo camera),
/// and the stage as the game shows it at the intro (the game booted headless until the intro dialog is up,
/// then every renderer drawn at that moment, from the game's own camera).
/// </summary>
internal sealed class MeshScene : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(vec3(0.34, 0.35, 0.36), vec3(0.46, 0.52, 0.66), n.y * 0.5 + 0.5);
            vec4 albedo = colDiffuse * fragColor;
            finalColor = vec4(albedo.rgb * (ambient + vec3(0.72, 0.66, 0.56) * diffuse), albedo.a);
        }
        """;

    private readonly Shader _shader;
    private readonly Dictionary<(Engine.Rendering.Mesh, int), Mesh> _meshes = new();
    private readonly List<(Mesh Mesh, Material Material, Matrix4x4 World)> _draws = new();
    private readonly Color _clear;
    private Camera3D _camera;

    private MeshScene(IEnumerable<Engine.Rendering.MeshRenderer> renderers, Camera3D camera, Color clear)
    {
        _shader = LoadShaderFromMemory(Vertex, Fragment);
        SetShaderValue(_shader, GetShaderLocation(_shader, "lightDirection"), Vector3.Normalize(new Vector3(-0.35f, -1.0f, 0.75f)), ShaderUniformDataType.Vec3);
        _camera = camera;
        _clear = clear;
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { VertexCount: > 0 } mesh || !renderer.IsActiveAndEnabled || !renderer.Visible) continue;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.GetTriangles(s).Length == 0) continue;
                if (!_meshes.TryGetValue((mesh, s), out var gpu)) _meshes[(mesh, s)] = gpu = Upload(mesh, s);
                var c = renderer.MaterialFor(s)?.Color ?? Engine.Core.Color.White;
                var material = LoadMaterialDefault();
                material.Shader = _shader;
                unsafe
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
                }
                // Raylib takes column vectors; System.Numerics matrices are row vectors.
                _draws.Add((gpu, material, Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix)));
            }
        }
    }

    public int DrawCount => _draws.Count;

    /// <summary>The finished town with its ground, from the town demo's camera point.</summary>
    public static MeshScene Town()
    {
        var host = new HeadlessHost();
        var content = new ContentLoader(ContentLoader.DefaultRoot, host.Runtime.Log);
        var look = content.Load<StageSceneData>(StageSceneData.Path) ?? new StageSceneData();
        var layout = content.Load<StageLayout>(StageLayout.Path) ?? new StageLayout();
        var ground = new GameObject("Ground").AddComponent<Engine.Rendering.MeshRenderer>();
        ground.Mesh = Engine.Rendering.PrimitiveMesh.Plane(look.groundSize[0], look.groundSize[1]);
        ground.Material = new Engine.Rendering.Material("Ground", look.groundColor);
        var town = Stations.StationsSceneBuilder.BuildFinishedTown(new GameObject("Stage").Transform, layout, look.groundColor);
        var pivot = new Vector3(2f, 0f, 40f);
        var camera = new Camera3D(pivot + new Vector3(35f, 35f, -35f), pivot, Vector3.UnitY, 40f, CameraProjection.Perspective);
        return new MeshScene(town.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Append(ground), camera, new Color(158, 204, 237, 255));
    }

    /// <summary>
    /// The global map as its camera first shows it: the island, its roads and places, the traveller at home and the
    /// clouds at the map's zoom (see-through by as much), from the map camera's starting point.
    /// </summary>
    public static MeshScene Map()
    {
        var host = new HeadlessHost();
        var layout = GlobalMapSystem.GlobalMapLayout.Default();
        var meshes = GlobalMapSystem.GlobalMapArt.ShippedMeshes;
        var renderers = new List<Engine.Rendering.MeshRenderer>();
        foreach (var mesh in meshes.Ground) renderers.Add(Renderer(mesh, Engine.Core.Color.White));
        foreach (var mesh in meshes.Clouds) renderers.Add(Renderer(mesh, Engine.Core.Color.White.WithAlpha(layout.camera.zoom)));
        var traveller = Renderer(meshes.Traveller, Engine.Core.Color.White);
        traveller.Transform.Position = layout.OnLand(layout.home.roadPoint);
        renderers.Add(traveller);
        var pivot = layout.World(layout.camera.begin);
        var offset = Vector3.Lerp(layout.camera.nearOffset, layout.camera.farOffset, layout.camera.zoom);
        var camera = new Camera3D(pivot + offset, pivot, Vector3.UnitY, 40f, CameraProjection.Perspective);
        GC.KeepAlive(host);
        return new MeshScene(renderers, camera, new Color(158, 204, 237, 255));

        static Engine.Rendering.MeshRenderer Renderer(Engine.Rendering.Mesh mesh, Engine.Core.Color color)
        {
            var renderer = new GameObject(mesh.Name).AddComponent<Engine.Rendering.MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = new Engine.Rendering.Material(mesh.Name, color);
            return renderer;
        }
    }

    /// <summary>
    /// The stage at the intro: the game runs headless in a fresh data folder until its intro dialog shows and a
    /// second more, then every renderer it draws at that moment is taken, with its camera.
    /// </summary>
    public static MeshScene StageAtIntro()
    {
        string dir = Path.Combine(Path.GetTempPath(), "renderfloor-stage-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            var paths = new AppPaths(dir);
            paths.EnsureCreated();
            var log = new Logger();
            var runtime = new EngineRuntime(log);
            runtime.Services.Set(paths);
            runtime.Services.Set(new PreferencesStore(paths.PreferencesFile, log, runtime.Services.GetOrAdd(() => new StorageStatus(log))));
            runtime.Services.Set<IContentLoader>(new ContentLoader(ContentLoader.DefaultRoot, log));
            var host = new HeadlessHost(runtime) { FrameTime = 1f / 30f };
            var application = GameApplication.Start(runtime, sounds: false);
            var menu = application.Resolve<MenuUI>();
            if (!host.StepUntil(() => menu.IsShowed<DialogUI>(), 3000)) throw new InvalidOperationException("The game never showed its intro dialog.");
            host.StepSeconds(1f);
            var main = Engine.Rendering.Camera.MainOf(runtime) ?? throw new InvalidOperationException("The stage has no main camera.");
            var at = main.Transform.Position;
            var camera = new Camera3D(at, at + main.Transform.Forward, Vector3.UnitY, main.FieldOfView, CameraProjection.Perspective);
            var sky = main.BackgroundColor;
            var scene = new MeshScene(Engine.Rendering.RenderWorld.Of(runtime).Renderers.ToArray(), camera,
                new Color((byte)(sky.R * 255), (byte)(sky.G * 255), (byte)(sky.B * 255), (byte)255));
            runtime.Quit();
            return scene;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A save still being written when the run ended; the temporary folder is left.
            }
        }
    }

    public void Draw()
    {
        ClearBackground(_clear);
        BeginMode3D(_camera);
        foreach (var (mesh, material, world) in _draws) DrawMesh(mesh, material, world);
        EndMode3D();
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values) UnloadMesh(mesh);
        UnloadShader(_shader);
    }

    private static unsafe Mesh Upload(Engine.Rendering.Mesh source, int subMesh)
    {
        var verts = source.Vertices;
        var normals = source.Normals;
        var colors = source.Colors;
        var tris = source.GetTriangles(subMesh);
        var mesh = new Mesh(tris.Length, tris.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<Color>();
        for (int i = 0; i < tris.Length; i++)
        {
            int v = tris[i];
            pos[i] = verts[v];
            nor[i] = normals.Length == verts.Length ? normals[v] : Vector3.UnitY;
            var c = colors.Length == verts.Length ? colors[v] : Engine.Core.Color.White;
            col[i] = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }
}

/*
 * Draws a generated town and its ground plane with plain Raylib calls. The constructor does the
 * heavy work once: it builds the scene objects, uploads their meshes, and flattens each visible
 * renderer into a list entry of mesh, material and world matrix. Draw then only replays that list
 * from a fixed camera. Construction, drawing and disposal all need an open Raylib window, because
 * they use its graphics context.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Ravnix.SceneLoading;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RenderFloor;

/// <summary>
/// The finished town of the stage (every station built, its props and decor houses) drawn with plain Raylib:
/// the game's own generator makes the meshes in a headless runtime, and each renderer becomes one DrawMesh
/// with a vertex-coloured lit shader, from the camera of the engine's town demo.
/// </summary>
internal sealed class TownScene : IDisposable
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

    /// <summary>
    /// The ambient term blends by how far the normal points up: n.y of -1 gives the first colour, 1
    /// the second, and 0 the midpoint. Vertex colour multiplies the material's colour, so a white
    /// material shows the vertex colours unchanged.
    /// </summary>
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
    /// <summary>
    /// Keyed by source mesh, so ten renderers sharing one mesh cost one upload and ten draws.
    /// </summary>
    private readonly Dictionary<Engine.Rendering.Mesh, Mesh> _meshes = new();
    /// <summary>
    /// World matrices are captured at construction; moving a renderer afterwards does not change
    /// what is drawn.
    /// </summary>
    private readonly List<(Mesh Mesh, Material Material, Matrix4x4 World)> _draws = new();
    private readonly List<Material> _materials = new();
    private Camera3D _camera;

    public TownScene()
    {
        _shader = LoadShaderFromMemory(Vertex, Fragment);
        // The vector is the way the light travels, which the shader negates. The light comes from
        // the camera's side (positive X, negative Z), so faces turned to the viewer are lit.
        SetShaderValue(_shader, GetShaderLocation(_shader, "lightDirection"), Vector3.Normalize(new Vector3(-0.35f, -1.0f, 0.75f)), ShaderUniformDataType.Vec3);

        var host = new HeadlessHost();
        var content = new ContentLoader(ContentLoader.DefaultRoot, host.Runtime.Log);
        var look = content.Load<StageSceneData>(StageSceneData.Path) ?? new StageSceneData();
        var layout = content.Load<StageLayout>(StageLayout.Path) ?? new StageLayout();
        var ground = new GameObject("Ground").AddComponent<Engine.Rendering.MeshRenderer>();
        ground.Mesh = Engine.Rendering.PrimitiveMesh.Plane(look.groundSize[0], look.groundSize[1]);
        ground.Material = new Engine.Rendering.Material("Ground", look.groundColor);
        var town = Stations.StationsSceneBuilder.BuildFinishedTown(new GameObject("Stage").Transform, layout, look.groundColor);
        foreach (var renderer in town.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Append(ground))
        {
            if (renderer.Mesh is not { } mesh || !renderer.GameObject.ActiveInHierarchy) continue;
            if (!_meshes.TryGetValue(mesh, out var gpu)) _meshes[mesh] = gpu = Upload(mesh);
            var c = renderer.Material?.Color ?? Engine.Core.Color.White;
            // Each renderer gets its own material because the colour is written into that
            // material's maps, while the shader is shared.
            var material = LoadMaterialDefault();
            material.Shader = _shader;
            unsafe
            {
                // Scales 0 to 1 channels to bytes and drops the fraction: 0.5 becomes 127.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
            }
            _materials.Add(material);
            // Raylib takes column vectors; System.Numerics matrices are row vectors.
            _draws.Add((gpu, material, Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix)));
        }
        var pivot = new Vector3(2f, 0f, 40f);
        // Places the camera at (37, 35, 5), looking down towards positive Z.
        _camera = new Camera3D(pivot + new Vector3(35f, 35f, -35f), pivot, Vector3.UnitY, 40f, CameraProjection.Perspective);
    }

    public int DrawCount => _draws.Count;

    public void Draw()
    {
        ClearBackground(new Color(158, 204, 237, 255));
        BeginMode3D(_camera);
        foreach (var (mesh, material, world) in _draws) DrawMesh(mesh, material, world);
        EndMode3D();
    }

    public void Dispose()
    {
        // Frees from the dictionary, not the draw list, where a shared mesh appears repeatedly and
        // would be freed twice.
        foreach (var mesh in _meshes.Values) UnloadMesh(mesh);
        UnloadShader(_shader);
    }

    private static unsafe Mesh Upload(Engine.Rendering.Mesh source)
    {
        var verts = source.Vertices;
        var normals = source.Normals;
        var colors = source.Colors;
        var tris = source.Triangles;
        // Indices are expanded into one vertex per corner: a quad with 4 vertices and 6 indices
        // becomes 6 vertices and 2 triangles.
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
            // Normals count only when there is one per vertex; otherwise the surface is lit as if
            // facing straight up. Colours follow the same rule and fall back to white.
            nor[i] = normals.Length == verts.Length ? normals[v] : Vector3.UnitY;
            var c = colors.Length == verts.Length ? colors[v] : Engine.Core.Color.White;
            col[i] = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
        }
        // Passed by ref because the upload writes the buffer ids into the struct, so it must
        // precede the return. False asks for static buffers.
        UploadMesh(ref mesh, false);
        return mesh;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Core.Color;
using Material = Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D scene of a <see cref="RenderWorld"/>: for every enabled camera in depth order, the
/// sky or clear colour, the solid mesh renderers, the blob shadows, the see-through renderers from
/// back to front, then the world drawables of the <see cref="DrawRegistry"/>.
///
/// The world is left-handed (+Z forward) and OpenGL right-handed: the camera's view matrix mirrors
/// Z (see <see cref="Camera.WorldToCameraMatrix"/>), so meshes, light and positions stay in world
/// coordinates. The mirror turns the on-screen winding of front faces clockwise, so this pass culls
/// OpenGL's "front" (counter-clockwise) faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int GlDepthBufferBit = 0x100;

    private readonly Logger _log;
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly RaylibWorldPainter _worldPainter;
    private readonly Shader _shader;
    private RMaterial _material;
    private readonly RTexture _blob;
    private readonly int _locEmission, _locLightDir, _locLightColor, _locAmbientSky, _locAmbientGround, _locViewPos, _locFogColor, _locFogRange, _locUv, _locUnlit;
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = new();
    private static readonly GlClear? ClearDepthOnly = LoadGlClear();

    public SceneRenderer(Logger log, TextureCache textures)
    {
        _log = log;
        _textures = textures;
        _worldPainter = new RaylibWorldPainter(textures);
        _shader = Rl.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) _log.Error("SceneRenderer: the lit shader did not compile; surfaces are drawn unlit.");
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _shader;
        _locEmission = Rl.GetShaderLocation(_shader, "emission");
        _locLightDir = Rl.GetShaderLocation(_shader, "lightDirection");
        _locLightColor = Rl.GetShaderLocation(_shader, "lightColor");
        _locAmbientSky = Rl.GetShaderLocation(_shader, "ambientSky");
        _locAmbientGround = Rl.GetShaderLocation(_shader, "ambientGround");
        _locViewPos = Rl.GetShaderLocation(_shader, "viewPosition");
        _locFogColor = Rl.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Rl.GetShaderLocation(_shader, "fogRange");
        _locUv = Rl.GetShaderLocation(_shader, "uvTransform");
        _locUnlit = Rl.GetShaderLocation(_shader, "unlit");

        // A soft round blob: opaque in the middle, fading out to the rim.
        var img = Rl.GenImageGradientRadial(64, 64, 0.15f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _blob = Rl.LoadTextureFromImage(img);
        Rl.UnloadImage(img);
        Rl.SetTextureFilter(_blob, TextureFilter.Bilinear);
    }

    public int DrawCalls { get; private set; }

    /// <summary>Draws every camera of <paramref name="world"/> into the current target of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Draw(RenderWorld world, DrawRegistry? registry, int width, int height)
    {
        DrawCalls = 0;
        bool first = true;
        foreach (var camera in world.CamerasInOrder())
        {
            if (!camera.IsActiveAndEnabled) continue;
            Clear(camera, world.Environment, width, height, first);
            first = false;
            DrawCamera(camera, world, registry, width, height);
        }
        if (first) Rl.ClearBackground(new RColor(0, 0, 0, 255));
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Rl.UnloadTexture(_blob);
        // The material's maps belong to Raylib's default material memory; only the shader is ours.
        Rl.UnloadShader(_shader);
    }

    private void Clear(Camera camera, RenderEnvironment env, int width, int height, bool first)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox when env.Skybox is { } sky:
                Rl.ClearBackground(sky.Color.ToRaylib());
                var horizon = sky.HasProperty(RenderEnvironment.HorizonColorProperty) ? sky.GetColor(RenderEnvironment.HorizonColorProperty) : sky.Color;
                Rl.DrawRectangleGradientV(0, 0, width, height, sky.Color.ToRaylib(), horizon.ToRaylib());
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClearFlags.Skybox or CameraClearFlags.SolidColor:
                Rl.ClearBackground(camera.BackgroundColor.ToRaylib());
                break;
            case CameraClearFlags.DepthOnly:
                if (first) Rl.ClearBackground(camera.BackgroundColor.ToRaylib());
                else ClearDepthOnly?.Invoke(GlDepthBufferBit);
                break;
            case CameraClearFlags.Nothing:
                if (first) Rl.ClearBackground(camera.BackgroundColor.ToRaylib());
                break;
        }
    }

    private void DrawCamera(Camera camera, RenderWorld world, DrawRegistry? registry, int width, int height)
    {
        var view = camera.WorldToCameraMatrix;
        var projection = Camera.Perspective(camera.FieldOfView, height > 0 ? width / (float)height : 1f, camera.NearClipPlane, camera.FarClipPlane);
        var cameraPos = camera.Transform.Position;
        SetFrameUniforms(world, cameraPos);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection.ToRaylib());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view.ToRaylib());
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        _transparent.Clear();
        var forward = camera.Transform.Forward;
        foreach (var r in world.Renderers)
        {
            if (!Drawable(r, camera)) continue;
            bool transparent = false;
            for (int s = 0; s < r.Mesh!.SubMeshCount && !transparent; s++) transparent = r.MaterialFor(s)?.IsTransparent ?? false;
            if (transparent) _transparent.Add((r, Vector3.Dot(r.Bounds.Center - cameraPos, forward)));
            else DrawRenderer(r);
        }

        if (world.Quality.ShadowsEnabled) DrawBlobShadows(world, camera);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawRenderer(r);
            Rlgl.EnableDepthMask();
        }

        if (registry is not null && registry.WorldDrawables.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            _worldPainter.Begin(camera);
            foreach (var d in registry.WorldDrawables.ToArray())
            {
                if (!d.Visible) continue;
                try
                {
                    d.Draw(_worldPainter);
                }
                catch (Exception e)
                {
                    _log.Exception(e, $"SceneRenderer: {d.GetType().Name}.Draw failed");
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rl.EndMode3D();
    }

    private static bool Drawable(MeshRenderer r, Camera camera) =>
        r.IsActiveAndEnabled && r.Visible && r.Mesh is { VertexCount: > 0 } && (camera.CullingMask & (1 << (r.GameObject.Layer & 31))) != 0;

    private void DrawRenderer(MeshRenderer r)
    {
        var parts = _meshes.Get(r.Mesh!);
        var transform = r.Transform.LocalToWorldMatrix.ToRaylib();
        for (int s = 0; s < parts.Length; s++)
        {
            if (parts[s].VertexCount == 0) continue;
            var m = r.MaterialFor(s);
            if (m is null) continue;
            ApplyMaterial(m);
            Rl.DrawMesh(parts[s], _material, transform);
            DrawCalls++;
        }
    }

    private void ApplyMaterial(Material m)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color.ToRaylib();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture =
            m.MainTexture is { } tex && _textures.TryGet(tex, out var t) ? t : new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.SetShaderValue(_shader, _locEmission, m.EmissionColor.Rgb(), ShaderUniformDataType.Vec3);
        var scale = m.MainTextureScale;
        var offset = m.MainTextureOffset;
        Rl.SetShaderValue(_shader, _locUv, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_shader, _locUnlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    private void SetFrameUniforms(RenderWorld world, Vector3 cameraPos)
    {
        var env = world.Environment;
        var sun = world.Sun;
        var dir = sun?.Direction ?? Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
        var light = sun is null ? new Color(0.9f, 0.9f, 0.9f) : sun.Color * sun.Intensity;
        Rl.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _locLightColor, light.Rgb(), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _locAmbientSky, env.AmbientLight.Rgb(), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _locAmbientGround, env.AmbientGroundColor.Rgb(), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _locViewPos, cameraPos, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _locFogColor, new Vector4(env.FogColor.R, env.FogColor.G, env.FogColor.B, env.Fog ? 1f : 0f), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_shader, _locFogRange, new Vector2(env.FogStartDistance, env.FogEndDistance), ShaderUniformDataType.Vec2);
    }

    /// <summary>A soft dark disc on the ground under every renderer that casts a shadow, nudged away from the light.</summary>
    private void DrawBlobShadows(RenderWorld world, Camera camera)
    {
        var env = world.Environment;
        var sun = world.Sun;
        var lightDir = sun?.Direction ?? new Vector3(0.4f, -1f, 0.6f);
        var flat = new Vector2(lightDir.X, lightDir.Z);
        var nudge = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
        float y = env.ShadowPlaneHeight + 0.03f;
        var color = env.ShadowColor.ToRaylib();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in world.Renderers)
        {
            if (!r.CastShadows || !Drawable(r, camera)) continue;
            var b = r.Bounds;
            if (b.Min.Y < env.ShadowPlaneHeight - 0.5f) continue;
            float radius = r.ShadowRadius > 0 ? r.ShadowRadius : MathF.Max(b.Extents.X, b.Extents.Z) * 1.25f;
            float lift = MathF.Max(0f, b.Min.Y - env.ShadowPlaneHeight);
            var c = new Vector2(b.Center.X, b.Center.Z) + nudge * (radius * 0.2f + lift * 0.5f);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - radius, y, c.Y - radius);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - radius, y, c.Y + radius);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + radius, y, c.Y + radius);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + radius, y, c.Y - radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GlClear(uint mask);

    /// <summary>Raylib clears colour and depth together; a camera that keeps the colours under it needs glClear itself.</summary>
    private static GlClear? LoadGlClear()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return Marshal.GetDelegateForFunctionPointer<GlClear>(fn);
        return null;
    }
}

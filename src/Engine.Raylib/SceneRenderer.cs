using System.Globalization;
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
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D scene of a <see cref="RenderWorld"/> at the quality level's render scale (a smaller
/// picture is stretched over the window; the overlay drawn after it stays sharp). For every enabled
/// camera in depth order, with the features <see cref="RenderWorld.FeaturesFor"/> gives it:
/// the depth pass into the camera's depth texture (when it keeps one and something reads it), the sky
/// or clear colour, the solid mesh renderers, the blob shadows (soft ones that read the depth texture,
/// or hard discs), the see-through renderers from back to front, the world drawables of the
/// <see cref="DrawRegistry"/> that are visible, and last the fog (read from the depth texture).
/// The renderers reach the device through a <see cref="DrawBatcher"/>: one instanced draw per mesh and
/// material, sorted by material, with the camera's matrices uploaded once for both passes.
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
    private const int GlFloat = 0x1406;

    /// <summary>Shadows lie this far above their plane, so the ground under them does not flicker through.</summary>
    private const float ShadowLift = 0.03f;

    private readonly Logger _log;
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly RaylibWorldPainter _worldPainter;
    private readonly LitProgram?[] _lit = new LitProgram?[8];
    private readonly Shader _depthShader;
    private readonly Shader _softShadowShader;
    private readonly Shader _skyShader;
    private readonly RTexture _softBlob;
    private readonly RTexture _hardBlob;
    private readonly int _locDepthViewPos, _locDepthFar;
    private readonly int _locShadowDepth, _locShadowViewPos, _locShadowFar, _locShadowSize, _locShadowPlane;
    private readonly bool _skyReady;
    private bool _skyPending;
    private RColor _skyTop, _skyHorizon;
    private readonly bool _depthShadersReady;
    private readonly DrawBatcher _batcher = new();
    private readonly int _locDepthViewProjection;
    private long _pass;
    private FogEffect? _passFog;
    private Matrix4x4 _passViewProjection;
    private Vector3 _passViewPosition, _passLightDirection, _passLightColor, _passAmbientSky, _passAmbientGround;
    private uint _instanceBuffer;
    private int _instanceCapacity;
    private readonly List<Camera> _cameras = new();
    private readonly List<IWorldDrawable> _worldDrawables = new();
    private int _instanceCursor;
    private readonly MultisampleTarget _multisample = new();
    private bool _multisampleUnavailable;
    private RenderTexture2D _scaled;
    private (int W, int H) _stretchWarmed;
    private RenderTexture2D _depth;
    private bool _depthUnavailable;
    private static readonly GlClear? ClearDepthOnly = LoadGlClear();

    public SceneRenderer(Logger log, TextureCache textures)
    {
        _log = log;
        _textures = textures;
        _worldPainter = new RaylibWorldPainter(textures);
        _depthShader = LoadShader(Shaders.DepthVertex, Shaders.DepthFragment, "depth");
        _locDepthViewProjection = Rl.GetShaderLocation(_depthShader, "viewProjection");
        _locDepthViewPos = Rl.GetShaderLocation(_depthShader, "viewPosition");
        _locDepthFar = Rl.GetShaderLocation(_depthShader, "farPlane");

        _softShadowShader = LoadShader(Shaders.WorldVertex, Shaders.SoftShadowFragment, "soft shadow");
        _locShadowDepth = Rl.GetShaderLocation(_softShadowShader, "depthTexture");
        _locShadowViewPos = Rl.GetShaderLocation(_softShadowShader, "viewPosition");
        _locShadowFar = Rl.GetShaderLocation(_softShadowShader, "farPlane");
        _locShadowSize = Rl.GetShaderLocation(_softShadowShader, "targetSize");
        _locShadowPlane = Rl.GetShaderLocation(_softShadowShader, "planeHeight");

        _skyShader = LoadShader(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
        _skyReady = Compiled(_skyShader);
        _depthShadersReady = Compiled(_depthShader) && Compiled(_softShadowShader);

        // The soft blob is opaque in the middle and fades out to the rim; the hard one is a plain disc.
        var soft = Rl.GenImageGradientRadial(64, 64, 0.15f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _softBlob = Rl.LoadTextureFromImage(soft);
        Rl.UnloadImage(soft);
        Rl.SetTextureFilter(_softBlob, TextureFilter.Bilinear);
        var hard = Rl.GenImageColor(64, 64, new RColor(255, 255, 255, 0));
        // About as wide as the soft blob looks: its falloff is at half strength a little past half its quad.
        Rl.ImageDrawCircle(ref hard, 32, 32, 18, new RColor(255, 255, 255, 255));
        _hardBlob = Rl.LoadTextureFromImage(hard);
        Rl.UnloadImage(hard);
        Rl.SetTextureFilter(_hardBlob, TextureFilter.Bilinear);
    }

    public int DrawCalls { get; private set; }

    /// <summary>What the scene holds on the device: its meshes' vertices and their bytes, and the bytes of its offscreen targets.</summary>
    public (int Meshes, long Vertices, long VertexBytes, long TargetBytes) Held()
    {
        var (vertices, bytes) = _meshes.Held();
        long targets = _multisample.Bytes;
        // The scaled picture and the depth texture: four bytes of colour (or distance) and four of depth a pixel.
        if (_scaled.Id != 0) targets += 8L * _scaled.Texture.Width * _scaled.Texture.Height;
        if (_depth.Id != 0) targets += 8L * _depth.Texture.Width * _depth.Texture.Height;
        return (_meshes.Count, vertices, bytes, targets);
    }

    /// <summary>The vertices the last frame's mesh draws sent through the vertex shader (all passes, instances counted).</summary>
    public long VerticesDrawn { get; private set; }

    /// <summary>
    /// Draws the next frames without the depth pass, so with hard shadows instead of soft ones. The host sets it for the
    /// first frame a loading screen uncovers, where the driver readies its programs for a whole new scene at once; the
    /// depth pass and the soft shadows then get theirs a frame later.
    /// </summary>
    public bool DeferDepthPass { get; set; }

    /// <summary>The resolution the game asked to draw at, as a fraction of the window (1: the window's own).</summary>
    public float ResolutionFraction { get; set; } = 1f;

    /// <summary>Draws every camera of <paramref name="world"/> over the current frame of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    /// <summary>
    /// Makes the offscreen targets the next <see cref="Draw"/> of <paramref name="world"/> at this size draws into (the
    /// smaller picture of the render scale, the multisampled one), so a frame that only readies them is cheaper than
    /// the first frame that also draws.
    /// </summary>
    public void PrepareTargets(RenderWorld world, int width, int height) => EnsureTargets(world, width, height, out _, out _, out _, out _);

    /// <summary>
    /// For a frame hidden under a loading screen, one piece of the work a quality level's first frame would otherwise
    /// do, so that it is done before the stage shows: once the level draws the picture smaller, its target is made and
    /// stretched over the window once (a software rasteriser compiles the copy program for that on first use, in every
    /// process, for some 80 ms); once the level draws shadows with effects (where the cameras keep a depth texture),
    /// the depth texture is made and cleared. Returns whether it did anything.
    /// </summary>
    public bool WarmUpStep(RenderWorld world, int width, int height)
    {
        EnsureTargets(world, width, height, out int w, out int h, out bool scaled, out _);
        if (scaled && _stretchWarmed != (w, h))
        {
            _stretchWarmed = (w, h);
            MultisampleTarget.Stretch(_scaled.Id, w, h, 0, width, height);
            return true;
        }
        if (world.Quality.Current is { Shadows: true, Effects: true } && _depth.Id == 0 && !_depthUnavailable)
        {
            if (DepthTargetReady(w, h))
            {
                Rl.BeginTextureMode(_depth);
                Rl.ClearBackground(new RColor(255, 255, 255, 255));
                Rl.EndTextureMode();
            }
            return true;
        }
        return false;
    }

    private void EnsureTargets(RenderWorld world, int width, int height, out int w, out int h, out bool scaled, out bool multisampled)
    {
        float scale = world.Quality.RenderScale * world.Quality.ResolutionScalingFixedDPIFactor * ResolutionFraction;
        scaled = scale < 0.999f;
        w = scaled ? Math.Max(1, (int)(width * scale)) : width;
        h = scaled ? Math.Max(1, (int)(height * scale)) : height;
        if (scaled) EnsureScaledTarget(w, h);
        // Multisampling only where the level asks for it: the picture is drawn into a multisampled target and resolved.
        int samples = world.Quality.Current.Multisampling;
        multisampled = samples > 1 && !_multisampleUnavailable && EnsureMultisampleTarget(w, h, samples);
    }

    public void Draw(RenderWorld world, DrawRegistry? registry, int width, int height)
    {
        DrawCalls = 0;
        VerticesDrawn = 0;
        EnsureTargets(world, width, height, out int w, out int h, out bool scaled, out bool multisampled);
        bool offscreen = scaled || multisampled;
        var colour = multisampled ? _multisample.Target : _scaled;

        bool first = true;
        bool inTarget = false;
        _instanceCursor = 0;
        world.GetCamerasInOrder(_cameras);
        foreach (var camera in _cameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            var features = world.FeaturesFor(camera);
            _batcher.Build(world.Renderers, camera.CullingMask, camera.Transform.Position, camera.Transform.Forward, world.Environment.ShadowPlaneHeight, new Frustum(WorldToClip(camera, w, h)));
            int instances = UploadInstances();
            bool depth = false;
            // Only the soft shadows read the depth texture: a frame without a caster skips the pass.
            if (features.DepthPass && !DeferDepthPass && _batcher.Shadows.Length > 0 && DepthTargetReady(w, h))
            {
                // The depth pass has a target of its own; the colours go on where they were afterwards.
                if (inTarget) Rl.EndTextureMode();
                inTarget = false;
                DrawDepthPass(camera, world, instances, w, h);
                depth = true;
            }
            if (offscreen && !inTarget)
            {
                Rl.BeginTextureMode(colour);
                inTarget = true;
            }
            Clear(camera, world.Environment, w, h, first);
            first = false;
            DrawCamera(camera, world, registry, features, depth, instances, w, h);
        }
        _cameras.Clear();
        if (first && offscreen && !inTarget)
        {
            Rl.BeginTextureMode(colour);
            inTarget = true;
        }
        if (first) Rl.ClearBackground(new RColor(0, 0, 0, 255));
        if (inTarget)
        {
            Rl.EndTextureMode();
            if (multisampled) _multisample.Resolve(scaled ? _scaled.Id : 0);
            // Drawn smaller and stretched: the cheap way to cut fill cost. A framebuffer copy stretches it with no shading
            // or blending; without one, a textured quad does.
            if (scaled && !MultisampleTarget.Stretch(_scaled.Id, w, h, 0, width, height))
                Rl.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        }
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _multisample.Dispose();
        Rl.UnloadTexture(_softBlob);
        Rl.UnloadTexture(_hardBlob);
        if (_scaled.Id != 0) Rl.UnloadRenderTexture(_scaled);
        if (_depth.Id != 0) Rl.UnloadRenderTexture(_depth);
        // The materials' maps belong to Raylib's default material memory; only the shaders are ours.
        foreach (var program in _lit) program?.Dispose();
        Rl.UnloadShader(_depthShader);
        Rl.UnloadShader(_softShadowShader);
        Rl.UnloadShader(_skyShader);
    }

    private Shader LoadShader(string vertex, string fragment, string name)
    {
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (!Compiled(shader)) _log.Error($"SceneRenderer: the {name} shader did not compile.");
        return shader;
    }

    private static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    private bool EnsureMultisampleTarget(int w, int h, int samples)
    {
        if (_multisample.Ensure(w, h, samples)) return true;
        _multisampleUnavailable = true;
        _log.Warning(string.Create(CultureInfo.InvariantCulture, $"SceneRenderer: no {samples}x multisampled target on this device; the picture is drawn without multisampling."));
        return false;
    }

    private void EnsureScaledTarget(int w, int h)
    {
        if (_scaled.Id != 0 && _scaled.Texture.Width == w && _scaled.Texture.Height == h) return;
        if (_scaled.Id != 0) Rl.UnloadRenderTexture(_scaled);
        _scaled = Rl.LoadRenderTexture(w, h);
        Rl.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// The depth texture, one float per pixel (distance over the far plane) with a depth buffer of its own,
    /// at the size the colours are drawn at. When the device cannot render one, the cameras draw as without
    /// a depth texture, and the log says so once.
    /// </summary>
    private bool DepthTargetReady(int w, int h)
    {
        if (_depthUnavailable) return false;
        if (_depth.Id != 0 && _depth.Texture.Width == w && _depth.Texture.Height == h) return true;
        if (_depth.Id != 0) Rl.UnloadRenderTexture(_depth);
        _depth = default;
        if (!_depthShadersReady)
        {
            Unavailable("its shaders did not compile");
            return false;
        }
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR32, 1);
        uint depth = Rlgl.LoadTextureDepth(w, h, true);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _depth = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RTexture { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
            Depth = new RTexture { Id = depth, Width = w, Height = h },
        };
        if (!complete)
        {
            Rl.UnloadRenderTexture(_depth);
            _depth = default;
            Unavailable("the device cannot render a float texture");
            return false;
        }
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"SceneRenderer: depth texture of {w}x{h} pixels for soft shadows and fog."));
        return true;
    }

    private void Unavailable(string why)
    {
        _depthUnavailable = true;
        _log.Warning($"SceneRenderer: no depth texture ({why}); shadows are hard and there is no fog.");
    }

    private void Clear(Camera camera, RenderEnvironment env, int width, int height, bool first)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox when env.Skybox is { } sky:
                var horizon = sky.HasProperty(RenderEnvironment.HorizonColorProperty) ? sky.GetColor(RenderEnvironment.HorizonColorProperty) : sky.Color;
                Rl.ClearBackground(horizon.ToRaylib());
                if (_skyReady)
                {
                    // Painted after the solid surfaces, where none is: most of a town's screen is ground.
                    _skyPending = true;
                    _skyTop = sky.Color.ToRaylib();
                    _skyHorizon = horizon.ToRaylib();
                    break;
                }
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

    /// <summary>Loads the camera's projection and view and the 3D pass's state: depth test on, mirrored culling.</summary>
    private static void Begin3D(Camera camera, int width, int height)
    {
        var projection = Camera.Perspective(camera.FieldOfView, height > 0 ? width / (float)height : 1f, camera.NearClipPlane, camera.FarClipPlane);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection.ToRaylib());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(camera.WorldToCameraMatrix.ToRaylib());
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rl.EndMode3D();
    }

    /// <summary>The solid renderers' distances into the depth texture; see-through ones do not count.</summary>
    /// <summary>
    /// The solid renderers' distances into the depth texture; see-through ones do not count. Only the soft shadows
    /// read it, so only the pixels their squares may cover are drawn (a scissor), and only the draws whose boxes
    /// reach into those pixels.
    /// </summary>
    private void DrawDepthPass(Camera camera, RenderWorld world, int instances, int width, int height)
    {
        var clip = WorldToClip(camera, width, height);
        bool limited = ShadowArea(world, clip, width, height, out var area);
        if (limited) area = area.Grown(2).Within(width, height);
        Rl.BeginTextureMode(_depth);
        if (limited)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(area.X, area.Y, Math.Max(1, area.Width), Math.Max(1, area.Height));
        }
        Rl.ClearBackground(new RColor(255, 255, 255, 255));
        Begin3D(camera, width, height);
        Rlgl.EnableShader(_depthShader.Id);
        Uniform.Matrix(_locDepthViewProjection, clip.ToRaylib());
        Uniform.Vec3(_locDepthViewPos, camera.Transform.Position);
        Uniform.Float(_locDepthFar, camera.FarClipPlane);
        var solid = _batcher.Solid;
        var bounds = _batcher.SolidBounds;
        for (int i = 0; i < solid.Length; i++)
        {
            if (limited && PixelRect.Of(bounds[i], clip, width, height, out var r) && !r.Overlaps(area)) continue;
            var mesh = _meshes.Get(solid[i].Mesh);
            if (solid[i].SubMesh < mesh.Parts.Length && mesh.Parts[solid[i].SubMesh].VertexCount > 0) DrawBatch(solid[i], mesh.Parts[solid[i].SubMesh], instances);
        }
        EndBatches();
        End3D();
        if (limited) Rlgl.DisableScissorTest();
        Rl.EndTextureMode();
    }

    private void DrawCamera(Camera camera, RenderWorld world, DrawRegistry? registry, CameraRenderFeatures features, bool depth, int instances, int width, int height)
    {
        Begin3D(camera, width, height);
        BeginPass(world, camera, features.Fog ? world.Fog : null, ViewProjection(camera, width, height));
        DrawBatches(_batcher.Solid, instances, solid: true);
        EndBatches();
        if (_skyPending) DrawSky();

        if (features.Shadows)
        {
            if (features.SoftShadows && depth) DrawSoftShadows(world, camera, width, height);
            else DrawHardShadows(world);
        }
        if (_batcher.Transparent.Length > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawBatches(_batcher.Transparent, instances, solid: false);
            EndBatches();
            Rlgl.EnableDepthMask();
        }

        if (registry is not null && registry.WorldDrawables.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            _worldPainter.Begin(camera);
            // A copy kept from frame to frame: a drawable may add or remove others while it draws.
            _worldDrawables.Clear();
            _worldDrawables.AddRange(registry.WorldDrawables);
            foreach (var d in _worldDrawables)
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
            _worldDrawables.Clear();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        End3D();
    }

    /// <summary>
    /// Copies this camera's instance matrices into the instance buffer after the ones of the cameras before it
    /// (rewriting a part a queued draw still reads would stall the device), growing the buffer when needed.
    /// Returns the buffer offset, in matrices, of the camera's first one.
    /// </summary>
    private int UploadInstances()
    {
        var transforms = _batcher.Transforms;
        int first = _instanceCursor;
        int needed = first + transforms.Length;
        if (transforms.Length == 0) return first;
        if (needed > _instanceCapacity || _instanceBuffer == 0)
        {
            if (first > 0)
            {
                // The buffer is full of this frame's earlier cameras: start over in a fresh, larger one.
                first = 0;
                needed = transforms.Length;
            }
            if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceCapacity = Math.Max(needed, Math.Max(256, _instanceCapacity * 2));
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * sizeof(Matrix4x4), true);
        }
        fixed (Matrix4x4* data = transforms)
            Rlgl.UpdateVertexBuffer(_instanceBuffer, data, transforms.Length * sizeof(Matrix4x4), first * sizeof(Matrix4x4));
        _instanceCursor = first + transforms.Length;
        return first;
    }

    /// <summary>
    /// The draws in order with the lit shader's variant each needs (its material's fog and texture, its mesh's flat
    /// faces), setting each material once for the run of draws that share it and that variant, and each variant's
    /// per-frame uniforms once for the pass. Among the <paramref name="solid"/> draws, those that cannot let anything
    /// through (an untextured opaque material on a mesh whose colours are all opaque) are drawn without blending,
    /// which gives the same pixels without reading what is behind them.
    /// </summary>
    private void DrawBatches(ReadOnlySpan<DrawBatch> batches, int instances, bool solid)
    {
        Material? current = null;
        LitProgram? program = null;
        uint texture = 0;
        bool blending = true;
        foreach (ref readonly var b in batches)
        {
            var mesh = _meshes.Get(b.Mesh);
            if (b.SubMesh >= mesh.Parts.Length || mesh.Parts[b.SubMesh].VertexCount == 0) continue;
            bool materialChanged = !ReferenceEquals(b.Material, current);
            if (materialChanged)
            {
                current = b.Material;
                texture = current.MainTexture is { } tex && _textures.TryGet(tex, out var t) ? t.Id : 0;
            }
            var wanted = Program(_passFog is not null, texture != 0, mesh.Flat[b.SubMesh]);
            if (!ReferenceEquals(wanted, program))
            {
                program = wanted;
                Use(program);
                materialChanged = true;
            }
            if (materialChanged) ApplyMaterial(program, current!, texture);
            bool blend = !solid || texture != 0 || current!.IsTransparent || !mesh.Opaque[b.SubMesh];
            if (blend != blending)
            {
                blending = blend;
                if (blend) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
            }
            DrawBatch(b, mesh.Parts[b.SubMesh], instances);
        }
        if (!blending) Rlgl.EnableColorBlend();
    }

    /// <summary>One instanced draw: the sub-mesh's vertex array with the batch's matrices as a per-instance attribute.</summary>
    private void DrawBatch(in DrawBatch b, Raylib_cs.Mesh part, int instances)
    {
        if (!Rlgl.EnableVertexArray(part.VaoId)) return;
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        int offset = (instances + b.Start) * sizeof(Matrix4x4);
        for (int column = 0; column < 4; column++)
        {
            uint location = (uint)(Shaders.InstanceLocation + column);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, sizeof(Matrix4x4), offset + column * sizeof(Vector4));
            RlglInstancing.SetVertexAttributeDivisor(location, 1);
        }
        RlglInstancing.DrawVertexArrayInstanced(0, part.VertexCount, b.Count);
        DrawCalls++;
        VerticesDrawn += (long)part.VertexCount * b.Count;
    }

    private static void EndBatches()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>The lit shader's variant with or without fog, texture and flat faces, compiled when first asked for.</summary>
    private LitProgram Program(bool fog, bool textured, bool flat)
    {
        int index = (fog ? 1 : 0) | (textured ? 2 : 0) | (flat ? 4 : 0);
        if (_lit[index] is { } ready) return ready;
        string name = "lit" + (fog ? " with fog" : "") + (textured ? " textured" : "") + (flat ? " flat" : "");
        var shader = LoadShader(Shaders.Variant(Shaders.LitVertex, fog, textured, flat), Shaders.Variant(Shaders.LitFragment, fog, textured, flat), name);
        return _lit[index] = new LitProgram(shader, fog, textured, flat);
    }

    private void Use(LitProgram program)
    {
        Rlgl.EnableShader(program.Shader.Id);
        if (program.FrameStamp == _pass) return;
        program.FrameStamp = _pass;
        Uniform.Matrix(program.ViewProjection, _passViewProjection);
        Uniform.Vec3(program.LightDirection, _passLightDirection);
        Uniform.Vec3(program.LightColor, _passLightColor);
        Uniform.Vec3(program.AmbientSky, _passAmbientSky);
        Uniform.Vec3(program.AmbientGround, _passAmbientGround);
        if (_passFog is { } fog)
        {
            Uniform.Vec3(program.FogColor, fog.color.Rgb());
            Uniform.Vec2(program.FogRange, new Vector2(fog.startDistance, fog.endDistance));
            Uniform.Vec3(program.ViewPosition, _passViewPosition);
        }
    }

    private static void ApplyMaterial(LitProgram program, Material m, uint texture)
    {
        if (texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            var scale = m.MainTextureScale;
            var offset = m.MainTextureOffset;
            Uniform.Vec4(program.UvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        }
        Uniform.Vec4(program.Color, m.Color.Rgba());
        Uniform.Vec3(program.Emission, m.EmissionColor.Rgb());
        Uniform.Int(program.Unlit, m.Unlit ? 1 : 0);
    }

    /// <summary>
    /// Starts a camera's pass: what stays the same for all its draws (view and projection, the light, the ambient,
    /// the fog) is kept, and each variant of the lit shader takes it when the pass first uses it.
    /// </summary>
    private void BeginPass(RenderWorld world, Camera camera, FogEffect? fog, Matrix4x4 viewProjection)
    {
        _pass++;
        _passFog = fog;
        _passViewProjection = viewProjection;
        _passViewPosition = camera.Transform.Position;
        var env = world.Environment;
        var sun = world.Sun;
        _passLightDirection = sun?.Direction ?? Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
        _passLightColor = (sun is null ? new Color(0.9f, 0.9f, 0.9f) : sun.Color * sun.Intensity).Rgb();
        _passAmbientSky = env.AmbientLight.Rgb();
        _passAmbientGround = env.AmbientGroundColor.Rgb();
    }

    /// <summary>The camera's world-to-clip matrix in the column-vector convention the shaders use.</summary>
    private static Matrix4x4 ViewProjection(Camera camera, int width, int height) => WorldToClip(camera, width, height).ToRaylib();

    /// <summary>The camera's world-to-clip matrix for a picture of <paramref name="width"/> by <paramref name="height"/> (row vectors).</summary>
    private static Matrix4x4 WorldToClip(Camera camera, int width, int height) =>
        camera.WorldToCameraMatrix * Camera.Perspective(camera.FieldOfView, height > 0 ? width / (float)height : 1f, camera.NearClipPlane, camera.FarClipPlane);

    /// <summary>One shadow quad on the ground under every renderer that casts a shadow, nudged away from the light.</summary>
    private void ShadowQuads(RenderWorld world)
    {
        var env = world.Environment;
        var nudge = ShadowNudge(world);
        float y = env.ShadowPlaneHeight + ShadowLift;
        var color = env.ShadowColor.ToRaylib();

        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var shadow in _batcher.Shadows)
        {
            float radius = shadow.Radius;
            var c = ShadowCentre(shadow, nudge, env.ShadowPlaneHeight);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - radius, y, c.Y - radius);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - radius, y, c.Y + radius);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + radius, y, c.Y + radius);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + radius, y, c.Y - radius);
        }
        Rlgl.End();
    }

    /// <summary>The way shadows are pushed over the ground: away from the light, flat.</summary>
    private static Vector2 ShadowNudge(RenderWorld world)
    {
        var lightDir = world.Sun?.Direction ?? new Vector3(0.4f, -1f, 0.6f);
        var flat = new Vector2(lightDir.X, lightDir.Z);
        return flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
    }

    /// <summary>The middle of a caster's shadow square on the ground: under it, nudged away from the light the more the higher it floats.</summary>
    private static Vector2 ShadowCentre(in ShadowCaster shadow, Vector2 nudge, float plane) =>
        shadow.Center + nudge * (shadow.Radius * 0.2f + MathF.Max(0f, shadow.Bottom - plane) * 0.5f);

    /// <summary>
    /// The pixels of a <paramref name="width"/> by <paramref name="height"/> picture (from its bottom left, as the device
    /// counts them) that the shadow squares may cover; false when one of them reaches behind the camera, and so may cover any.
    /// </summary>
    private bool ShadowArea(RenderWorld world, in Matrix4x4 worldToClip, int width, int height, out PixelRect area)
    {
        var env = world.Environment;
        var nudge = ShadowNudge(world);
        float y = env.ShadowPlaneHeight + ShadowLift;
        area = PixelRect.Empty;
        foreach (ref readonly var shadow in _batcher.Shadows)
        {
            var c = ShadowCentre(shadow, nudge, env.ShadowPlaneHeight);
            var square = new Engine.Rendering.BoundingBox(new Vector3(c.X - shadow.Radius, y, c.Y - shadow.Radius), new Vector3(c.X + shadow.Radius, y, c.Y + shadow.Radius));
            if (!PixelRect.Of(square, worldToClip, width, height, out var r)) return false;
            area = area.Union(r);
        }
        return true;
    }

    /// <summary>Without a depth texture: hard discs on the ground, hidden by the depth test wherever something stands in front.</summary>
    private void DrawHardShadows(RenderWorld world)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_hardBlob.Id);
        ShadowQuads(world);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>With the depth texture: soft blobs that lie on the surface the camera sees (see <see cref="Shaders.SoftShadowFragment"/>).</summary>
    private void DrawSoftShadows(RenderWorld world, Camera camera, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.DisableDepthTest();
        Rl.BeginShaderMode(_softShadowShader);
        Rl.SetShaderValueTexture(_softShadowShader, _locShadowDepth, _depth.Texture);
        Rl.SetShaderValue(_softShadowShader, _locShadowViewPos, camera.Transform.Position, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_softShadowShader, _locShadowFar, camera.FarClipPlane, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_softShadowShader, _locShadowSize, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_softShadowShader, _locShadowPlane, world.Environment.ShadowPlaneHeight, ShaderUniformDataType.Float);
        Rlgl.SetTexture(_softBlob.Id);
        ShadowQuads(world);
        Rlgl.SetTexture(0);
        Rl.EndShaderMode();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The sky's gradient from its colour at the top to the horizon's at the bottom, wherever nothing solid was drawn.</summary>
    private void DrawSky()
    {
        _skyPending = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rl.BeginShaderMode(_skyShader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(_skyTop.R, _skyTop.G, _skyTop.B, 255);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.Color4ub(_skyHorizon.R, _skyHorizon.G, _skyHorizon.B, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Color4ub(_skyTop.R, _skyTop.G, _skyTop.B, 255);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.End();
        Rl.EndShaderMode();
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

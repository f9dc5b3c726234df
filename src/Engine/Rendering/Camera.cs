using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>What a camera fills its picture with before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky of <see cref="RenderSettings.Skybox"/>, or the background colour when there is none.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps the colours of the cameras drawn before and clears only depth.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>Extra pictures a camera is asked to keep besides its colours; the quality presets switch depth on and off.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}

/// <summary>
/// A perspective camera looking along its transform's forward (+Z) with +Y up, in the game's
/// left-handed world. It covers the whole screen; cameras draw in order of <see cref="Depth"/>.
///
/// Coordinates: screen points are pixels with the origin at the top left, as the pointer reports
/// them; viewport points run 0..1 from the bottom left (y up), as canvas anchoring expects; the z of
/// either is the distance in world units in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(value, 1e-3f, 179f);
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = MathF.Max(1e-4f, value);
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = MathF.Max(_near + 1e-3f, value);
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.62f, 0.80f, 0.93f);

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the object layers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>
    /// The first enabled camera tagged "MainCamera"; when none is tagged, the first enabled camera;
    /// null when there is no camera at all.
    /// </summary>
    public static Camera? Main => MainOf(EngineRuntime.Current);

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    public static Camera? MainOf(EngineRuntime runtime)
    {
        var cams = RenderWorld.Of(runtime).Cameras;
        // By index: a foreach over the read-only list would box its enumerator, and this runs many times a frame.
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].GameObject.CompareTag(MainCameraTag)) return cams[i];
        return cams.Count > 0 ? cams[0] : null;
    }

    public int PixelWidth => Runtime.Platform.ScreenWidth;
    public int PixelHeight => Runtime.Platform.ScreenHeight;
    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    /// <summary>
    /// World to camera space in the graphics library's convention: the camera looks down -Z, so the
    /// left-handed world is mirrored in Z here (row vectors: <c>p * WorldToCameraMatrix</c>).
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrix(Transform.Position, Transform.Rotation);

    /// <summary>A right-handed perspective projection to clip space with depth from -1 (near) to 1 (far).</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), WorldToCameraMatrix * ProjectionMatrix);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        // Behind the camera w turns negative; dividing by its size keeps the side of the screen the point lies on readable.
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, (1f - viewport.Y) * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(PixelWidth > 0 ? screen.X / PixelWidth : 0f, PixelHeight > 0 ? 1f - screen.Y / PixelHeight : 0f, screen.Z);

    /// <summary>The ray from the camera through a screen point (pixels, top-left origin), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0f)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>The world point at <c>viewport.Z</c> world units in front of the camera under a viewport point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float x = (viewport.X * 2f - 1f) * tanHalf * Aspect * viewport.Z;
        float y = (viewport.Y * 2f - 1f) * tanHalf * viewport.Z;
        return Transform.Position + Transform.Right * x + Transform.Up * y + Transform.Forward * viewport.Z;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The view matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>, looking down -Z.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}

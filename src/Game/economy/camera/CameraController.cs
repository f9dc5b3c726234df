using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>The camera rigs the game switches between.</summary>
public enum CameraType
{
    Game = 0,
    GlobalMap = 1,
}

/// <summary>
/// Stand-in for the camera rig, with only what the gameplay states call: the active rig, and the pivot
/// the camera looks at from above on the diagonal, nearer or farther by the normalised zoom (0 near,
/// 1 far). The rig itself, with its glide, pan and pinch, replaces this file.
/// </summary>
public sealed class CameraController : Component
{
    public Transform? cameraTransform;
    public Vector3 nearOffset = new(10f, 10f, -10f);
    public Vector3 farOffset = new(35f, 35f, -35f);

    public CameraType CurrentCamera { get; private set; } = CameraType.Game;
    public Vector3 PivotPosition { get; private set; }
    public float Zoom { get; private set; } = 0.5f;

    public void ChangeCamera(CameraType cameraType) => CurrentCamera = cameraType;

    public void SetCameraPosition(Vector3 position) => SetCameraPosition(position, Zoom);

    public void SetCameraPosition(Vector3 position, float zoom)
    {
        PivotPosition = position;
        Zoom = Math.Clamp(zoom, 0f, 1f);
        if (cameraTransform is null) return;
        cameraTransform.Position = position + Vector3.Lerp(nearOffset, farOffset, Zoom);
        cameraTransform.LookAt(position);
    }

    public float GetZoom() => Zoom;

    /// <summary>The camera the rig moves, which draws the town; none before the rig has one.</summary>
    public Camera? GetCamera() => cameraTransform?.GameObject.GetComponent<Camera>();

    public Vector3 GetPivotPosition() => PivotPosition;
}

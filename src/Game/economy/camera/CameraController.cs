using System.Numerics;
using Engine.Scenes;

/// <summary>The camera rigs the game switches between.</summary>
public enum CameraType
{
    Game = 0,
    GlobalMap = 1,
}

/// <summary>
/// Stand-in for the camera rig, with only what the gameplay states call: the active rig, and the pivot
/// it glides to with its normalised zoom (0 near, 1 far). The rig itself replaces this file.
/// </summary>
public sealed class CameraController : Component
{
    public CameraType CurrentCamera { get; private set; } = CameraType.Game;
    public Vector3 PivotPosition { get; private set; }
    public float Zoom { get; private set; } = 0.5f;

    public void ChangeCamera(CameraType cameraType) => CurrentCamera = cameraType;

    public void SetCameraPosition(Vector3 position) => PivotPosition = position;

    public void SetCameraPosition(Vector3 position, float zoom)
    {
        PivotPosition = position;
        Zoom = Math.Clamp(zoom, 0f, 1f);
    }

    public float GetZoom() => Zoom;

    public Vector3 GetPivotPosition() => PivotPosition;
}

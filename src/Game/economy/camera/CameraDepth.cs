using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.Perfomance;

/// <summary>
/// Lets the graphics quality switch the depth texture of the rendering camera: registered with it while
/// enabled, so every preset it applies reaches this camera.
/// </summary>
public sealed class CameraDepth : Component, ICameraDepth
{
    public Camera? mainCamera;

    [Inject] private AdaptivePerformanceController _adaptivePerformanceController = null!;

    /// <summary>Sets or clears the depth flag of the camera's depth-texture mode; its other flags stay.</summary>
    public void SetDepth(bool depth)
    {
        if (mainCamera is null) return;
        mainCamera.DepthTextureMode = depth
            ? mainCamera.DepthTextureMode | DepthTextureMode.Depth
            : mainCamera.DepthTextureMode & ~DepthTextureMode.Depth;
    }

    protected override void OnEnable() => _adaptivePerformanceController.RegisterCameraDepth(this);

    protected override void OnDisable() => _adaptivePerformanceController.UnregisterCameraDepth(this);
}

using Ravnix.UI;

namespace Ravnix.StateMachine.Main;

/// <summary>The global map: its screen and the map camera; leaving hides the screen.</summary>
public sealed class GlobalMapState : IState
{
    private readonly CameraController _cameraController;
    private readonly MenuUI _menuUI;

    public GlobalMapState(CameraController cameraController, MenuUI menuUI)
    {
        _cameraController = cameraController;
        _menuUI = menuUI;
    }

    public void Enter()
    {
        _menuUI.Show<GlobalMapUI>();
        _cameraController.ChangeCamera(CameraType.GlobalMap);
    }

    public void Exit() => _menuUI.Hide<GlobalMapUI>();
}

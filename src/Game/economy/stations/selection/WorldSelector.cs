using System.Numerics;
using Engine.DI;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.Systems.Input;

namespace SelectionSystem;

/// <summary>
/// Turns a tap on the world into a call on the tapped object. A press and its release at most
/// <see cref="maxInputMagnitude"/> pixels apart are a tap (farther apart, a drag, which pans the camera);
/// the ray from the main camera through the release point selects the object registered for the nearest
/// collider it hits. A collider nobody registered (ground, road, a house in front of a station) ends the tap.
/// </summary>
public sealed class WorldSelector : Component
{
    public float maxInputMagnitude = 30f;
    public float raycastDistance = 250f;

    [Inject] private InputSystem _inputSystem = null!;
    [Inject] private SelectionsManager _selectionManager = null!;

    private Ray _ray;
    private RaycastHit _raycastHit;
    private Vector3 _startMousePosition;

    protected override void OnEnable()
    {
        _inputSystem.OnRelease += OnRelease;
        _inputSystem.OnTouch += OnTouch;
    }

    protected override void OnDisable()
    {
        _inputSystem.OnRelease -= OnRelease;
        _inputSystem.OnTouch -= OnTouch;
    }

    private void OnTouch() => _startMousePosition = new Vector3(_inputSystem.PointerPosition, 0f);

    private void OnRelease()
    {
        var position = new Vector3(_inputSystem.PointerPosition, 0f);
        if (Vector3.Distance(_startMousePosition, position) > maxInputMagnitude) return;
        if (Camera.MainOf(Runtime) is not { } camera) return;
        // The pointer surface counts y up from the bottom; the camera's screen points count it down from the top.
        _ray = camera.ScreenPointToRay(new Vector2(position.X, camera.PixelHeight - position.Y));
        if (!PhysicsWorld.Of(Runtime).Raycast(_ray, out _raycastHit, raycastDistance, PhysicsWorld.DefaultRaycastLayers)) return;
        _selectionManager.GetSelection(_raycastHit.Collider)?.Select();
    }
}

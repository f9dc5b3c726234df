/*
 * Checks how the camera rig picks a camera, limits zoom and pan, and follows drags and the wheel.
 * The constructor assembles a small stage by hand, injects the input system into it, activates it
 * and selects the game camera. The tests then move the rig directly or through a pointer, step the
 * headless host so that the motion plays out, and read back the pivot, the zoom or the projected
 * ground point. Host, rig and camera are shared by the helpers of one test.
 */
using System.Numerics;
using Engine.DI;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.Systems.Input;

namespace Game.Tests.Stations;

/// <summary>The camera rig with a game and a map holder, driven through the pointer surface at 60 frames a second.</summary>
public class CameraRigTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 1f / 60f };
    private readonly CameraController _rig;
    private readonly Camera _camera;

    public CameraRigTests()
    {
        _host.Runtime.Platform.SetScreenSize(720, 1280);
        var input = new GameObject("Input").AddComponent<InputSystem>();
        var root = new GameObject("Stage");
        // The stage stays inactive while it is assembled, so its components wake only after the
        // fields are set and the container has injected them; activating it earlier would wake a
        // rig without holders or input.
        root.SetActive(false);
        var cameraObject = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        _rig = new GameObject("CameraRig", root.Transform).AddComponent<CameraController>();
        _rig.brainCamera = _camera;
        foreach (var type in new[] { CameraType.Game, CameraType.GlobalMap })
        {
            var holder = new GameObject("Camera " + type, _rig.Transform);
            var virtualCamera = holder.AddComponent<VirtualCamera>();
            var zoomer = holder.AddComponent<CameraZoomer>();
            zoomer.virtualCamera = virtualCamera;
            var mover = holder.AddComponent<CameraMover>();
            mover.cameraZoomer = zoomer;
            // The default pan box at zoom 0: x in [-60, -10], z in [-50, 10]; at zoom 1 the box is pinned to (0, 0, 0).
            mover.beginWorldPosition = new Vector3(-30f, 0f, -20f);
            mover.cameraBoundsMax = new CameraBounds(Vector3.Zero, Vector3.Zero);
            // The rig finds its cameras through this list, so both holders must be in it before
            // the first ChangeCamera call.
            _rig.cameraHolders.Add(new CameraHolder { CameraType = type, VirtualCamera = virtualCamera, Mover = mover, Zoomer = zoomer });
        }
        var container = new DiContainer();
        container.Bind<InputSystem>().FromInstance(input);
        container.Build();
        container.InjectGameObject(root);
        root.SetActive(true);
        _rig.ChangeCamera(CameraType.Game);
        _host.Step();
    }

    private CameraHolder Holder(CameraType type) => _rig.cameraHolders.First(h => h.CameraType == type);

    [Fact]
    public void The_most_recently_chosen_camera_has_the_highest_priority_and_the_brain_follows_it()
    {
        _rig.ChangeCamera(CameraType.GlobalMap);
        _rig.ChangeCamera(CameraType.Game);
        // The constructor's choice of Game was the first, so GlobalMap comes second and Game
        // third, which gives the priorities 2 and 3.
        Assert.Equal((3, 2), (Holder(CameraType.Game).VirtualCamera.Priority, Holder(CameraType.GlobalMap).VirtualCamera.Priority));
        Assert.Equal(CameraType.Game, _rig.CurrentCamera);
        // Gives the brain time to finish its blend; the position is compared only after that.
        _host.StepSeconds(2f);
        Assert.Same(Holder(CameraType.Game).VirtualCamera, _camera.GetComponent<CameraBrain>()!.LiveCamera);
        Assert.InRange(Vector3.Distance(_camera.Transform.Position, Holder(CameraType.Game).VirtualCamera.Position), 0f, 1e-3f);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void The_zoom_stays_within_zero_and_one(float asked, float zoom)
    {
        _rig.SetCameraPosition(new Vector3(-30f, 0f, -20f), asked);
        Assert.Equal(zoom, _rig.GetZoom());
        // Without a zoom argument the call keeps the zoom already set, so the limited value must
        // survive a plain move.
        _rig.SetCameraPosition(new Vector3(-20f, 0f, -20f));
        Assert.Equal(zoom, _rig.GetZoom());
    }

    [Theory]
    [InlineData(100f, 100f, -10f, 10f)]
    [InlineData(-100f, -100f, -60f, -50f)]
    [InlineData(-30f, -20f, -30f, -20f)]
    public void A_focus_outside_the_pan_box_stops_at_its_edge(float x, float z, float expectedX, float expectedZ)
    {
        _rig.SetCameraPosition(new Vector3(x, 0f, z), 0f);
        // The pivot glides to its goal over many frames, so the edge is read only once it has
        // settled. For x = 100 the pan box ends at -10, and for z = 100 at 10.
        _host.StepSeconds(5f);
        var pivot = _rig.GetPivotPosition();
        Assert.Equal(expectedX, pivot.X, 2);
        Assert.Equal(expectedZ, pivot.Z, 2);
    }

    [Fact]
    public void At_zoom_zero_the_pivot_covers_a_tenth_of_the_way_each_frame()
    {
        _rig.SetCameraPosition(new Vector3(-30f, 0f, -20f), 0f);
        // Settles the pivot at x = -30, so that the single step below starts from a known place.
        _host.StepSeconds(3f);
        _rig.SetCameraPosition(new Vector3(-20f, 0f, -20f));
        _host.Step();
        // The goal is 10 units away and one frame covers a tenth of that: -30 + 0.1 * 10 = -29.
        Assert.Equal(-29f, _rig.GetPivotPosition().X, 2);
    }

    [Theory]
    [InlineData(0f, 150f, 0f)]
    [InlineData(0f, -120f, 200f)]
    [InlineData(0.3f, 90f, -160f)]
    public void The_ground_under_the_pointer_stays_under_it_through_a_drag(float zoom, float byX, float byY)
    {
        _rig.SetCameraPosition(new Vector3(-30f, 0f, -20f), zoom);
        _host.StepSeconds(3f);
        var start = new Vector2(360f, 640f);
        var ray = _camera.ScreenPointToRay(start);
        // Follows the ray to the ground plane y = 0. An origin height of 20 and a direction y of
        // -0.5, for example, give a distance of 40 along the ray. The ray must not be level, or
        // this divides by zero.
        var grabbed = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        var finger = new PointerDriver(_host);

        finger.Drag(start, start + new Vector2(byX, byY), 0.3f);
        // Projects the grabbed ground point back to the screen, where it may miss the pointer's
        // end by at most one pixel.
        Assert.InRange(Vector2.Distance(finger.PointOf(grabbed, _camera), start + new Vector2(byX, byY)), 0f, 1f);
        // Let go, the ground stays where the finger left it.
        _host.StepSeconds(1f);
        Assert.InRange(Vector2.Distance(finger.PointOf(grabbed, _camera), start + new Vector2(byX, byY)), 0f, 1f);
    }

    [Fact]
    public void A_held_drag_pans_the_ground_with_the_pointer_and_the_wheel_zooms_out_and_in()
    {
        _rig.SetCameraPosition(new Vector3(-30f, 0f, -20f), 0f);
        _host.StepSeconds(3f);
        var before = _rig.GetPivotPosition();
        var start = new Vector2(360f, 640f);
        new PointerDriver(_host).Drag(start, start + new Vector2(100f, 0f), 0.2f);
        _host.StepSeconds(2f);
        var moved = _rig.GetPivotPosition() - before;
        // Dragging to the right moves the pivot to the camera's left, so the ground follows the pointer.
        Assert.True(Vector3.Dot(moved, _camera.Transform.Right) < -0.5f, $"moved {moved}");

        // The third argument is the wheel, with the button up. The zoom starts at 0, its lower
        // limit, so scrolling out has to come first for scrolling in to have an effect.
        _host.Runtime.Input.SetPointer(start, false, -3f);
        _host.Step();
        float farther = _rig.GetZoom();
        Assert.True(farther > 0f);
        _host.Runtime.Input.SetPointer(start, false, 3f);
        _host.Step();
        Assert.True(_rig.GetZoom() < farther);
    }
}

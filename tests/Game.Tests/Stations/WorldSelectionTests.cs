/*
 * Checks which pointer gestures on the screen reach a registered object in the world. The
 * constructor sets up a camera looking at the origin, a station box there, and a WorldSelector
 * that gets the input system and the registry by injection. Each test sends a tap or drag through
 * PointerDriver; the selector casts a ray into the scene, and the registry maps the collider it
 * hits to a target. The target only counts its selections, and the tests read that count.
 */
using System.Numerics;
using Engine.DI;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.Systems.Input;
using SelectionSystem;

namespace Game.Tests.Stations;

/// <summary>Taps on the world through the pointer surface: a camera looking down on two boxes, one registered, one not.</summary>
public class WorldSelectionTests
{
    /// <summary>
    /// Counts instead of setting a flag, so a tap that selects twice fails too. Register is empty
    /// because the tests put the target in the registry themselves.
    /// </summary>
    private sealed class Target : IWorldSelection
    {
        public int Selected { get; private set; }

        public void Register()
        {
        }

        public void Select() => Selected++;
    }

    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly SelectionsManager _registry = new();
    private readonly WorldSelector _selector;
    private readonly Target _target = new();
    private readonly BoxCollider _station;

    public WorldSelectionTests()
    {
        // Set before anything is projected, since pixel positions depend on the screen size.
        _host.Runtime.Platform.SetScreenSize(720, 1280);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(20f, 20f, -20f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var input = new GameObject("Input").AddComponent<InputSystem>();
        _station = Box("Station", Vector3.Zero, new Vector3(4f, 4f, 4f));
        _registry.Register(_station, _target);

        var root = new GameObject("Scene");
        // The root is inactive while the selector is added, so the component does not become
        // active before its dependencies are injected. Activating it earlier would run it without
        // input or registry.
        root.SetActive(false);
        _selector = new GameObject("WorldSelector", root.Transform).AddComponent<WorldSelector>();
        var container = new DiContainer();
        container.Bind<InputSystem>().FromInstance(input);
        container.Bind<SelectionsManager>().FromInstance(_registry);
        container.Build();
        container.InjectGameObject(root);
        root.SetActive(true);
        // Runs one frame so that the newly activated objects are up before the first gesture.
        _host.Step();
    }

    private Vector2 StationPoint => new PointerDriver(_host).PointOf(Vector3.Zero, _camera);

    private static BoxCollider Box(string name, Vector3 position, Vector3 size)
    {
        var collider = new GameObject(name).AddComponent<BoxCollider>();
        collider.Transform.Position = position;
        collider.Size = size;
        return collider;
    }

    /// <summary>
    /// The limit is inclusive: 30 pixels still selects, 30.5 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(30f, 1)]
    [InlineData(30.5f, 0)]
    [InlineData(80f, 0)]
    public void A_press_and_release_at_most_thirty_pixels_apart_select_and_farther_apart_is_a_drag(float apart, int selections)
    {
        var driver = new PointerDriver(_host);
        // (0.6, 0.8) has length 1, so the two ends are exactly the given distance apart. For 30
        // the offset is (18, 24), running from (-9, -12) to (9, 12) around the station's middle,
        // which keeps both ends close to it.
        var start = StationPoint - new Vector2(apart * 0.6f, apart * 0.8f) * 0.5f;
        driver.Drag(start, start + new Vector2(apart * 0.6f, apart * 0.8f), 0.1f);
        Assert.Equal(selections, _target.Selected);
    }

    [Fact]
    public void An_unregistered_collider_in_front_of_the_station_ends_the_tap()
    {
        // A house between the camera and the station, on the ray through the station's middle.
        Box("House", new Vector3(10f, 10f, -10f), new Vector3(2f, 2f, 2f));
        // The house stands halfway along the ray. A count of 0 shows that the nearest hit decides,
        // even when it has no registration, and that the search does not go on behind it.
        new PointerDriver(_host).TapWorld(Vector3.Zero, _camera);
        Assert.Equal(0, _target.Selected);
    }

    [Fact]
    public void The_first_registration_of_a_collider_stays_and_an_unregistered_collider_selects_nothing()
    {
        var second = new Target();
        // A second registration for the same collider is ignored and does not replace the first.
        _registry.Register(_station, second);
        var driver = new PointerDriver(_host);
        driver.TapWorld(Vector3.Zero, _camera);
        Assert.Equal((1, 0), (_target.Selected, second.Selected));

        _registry.Unregister(_station);
        // Unregistering a collider that is already gone must do no harm.
        _registry.Unregister(_station);
        driver.TapWorld(Vector3.Zero, _camera);
        // Still 1 from the first tap: the second tap hit the box but found no target for it.
        Assert.Equal(1, _target.Selected);
        Assert.Null(_registry.GetSelection(_station));
    }

    [Fact]
    public void A_station_farther_than_the_ray_length_is_not_selected()
    {
        // The camera is about 34.6 units from the origin (the root of 3 × 20²), and the box does
        // not reach far enough towards it for a ray of 20 to touch it.
        _selector.raycastDistance = 20f;
        new PointerDriver(_host).TapWorld(Vector3.Zero, _camera);
        Assert.Equal(0, _target.Selected);
    }
}

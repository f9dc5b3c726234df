/*
 * Checks how a car picks and swaps its body, how a body changes its mesh, and how yaw and movement
 * drive the wheels. The static helpers build a config of named bodies and show a car from it; a
 * test then moves transforms by hand and steps the headless host, so that components react frame
 * by frame. Turn and speed come from differences between frames, so a baseline frame has to run
 * before anything is measured.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Units;
using Units.Transport;

namespace Game.Tests.Traffic;

public sealed class VehicleVisualsTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case inherits another's host. The
    /// static helpers do not receive it, yet the objects they create advance with its steps.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineRuntime(new Logger()));

    /// <summary>
    /// The delegate builds one front and one back wheel, which is why the tests read index 0 of
    /// each list.
    /// </summary>
    private static Template Body(string name) => new(name, parent =>
    {
        var go = new GameObject(name, parent);
        var skin = go.AddComponent<CarSkin>();
        var animations = go.AddComponent<CarAnimations>();
        animations.animator = go.AddComponent<UnitAnimator>();
        animations.frontWheels.Add(new GameObject("FrontWheel", go.Transform).AddComponent<VehicleWheel>());
        animations.backWheels.Add(new GameObject("BackWheel", go.Transform).AddComponent<VehicleWheel>());
        skin.Animations = animations;
        return go;
    });

    /// <summary>A car with the given bodies in its config, shown at the origin; its yaw is the body part's.</summary>
    private static (Car Car, Transform Part) ShownCar(SkinsConfig config)
    {
        var go = new GameObject("Car");
        var car = go.AddComponent<Car>();
        car.vehicleSpeed = go.AddComponent<VehicleSpeed>();
        car.forwardBodyPart = new GameObject("Front", go.Transform).Transform;
        car.carSkinLoader = new GameObject("Skin", go.Transform).AddComponent<SkinLoader>();
        // The config has to be in place before Show, which takes the body from it.
        car.carSkinLoader.skinsConfig = config;
        car.Show(0, Vector3.Zero, Vector3.Zero, null);
        return (car, car.forwardBodyPart);
    }

    /// <summary>
    /// The order of the names is the order of the rotation, and cars given the same instance share
    /// its position.
    /// </summary>
    private static SkinsConfig Config(params string[] bodies)
    {
        var config = new SkinsConfig();
        foreach (var name in bodies) config.skins.Add(new SkinTemplate(typeof(CarSkin), Body(name)));
        return config;
    }

    [Fact]
    public void Cars_sharing_a_config_take_its_bodies_in_one_rotation_starting_at_the_second_and_drop_the_old_body()
    {
        var config = Config("A", "B", "C");
        var first = ShownCar(config).Car;
        var second = ShownCar(config).Car;
        var bodies = new List<string> { first.Skin!.Name, second.Skin!.Name };
        // Kept before the next Show replaces Skin, so the old body can still be checked
        // afterwards.
        var previous = first.Skin!;
        first.Show(0, Vector3.Zero, Vector3.Zero, null);
        second.Show(0, Vector3.Zero, Vector3.Zero, null);
        bodies.Add(first.Skin!.Name);
        bodies.Add(second.Skin!.Name);
        _host.Step();

        Assert.Equal(new[] { "B", "C", "A", "B" }, bodies);
        Assert.False(previous.GameObject.ActiveSelf);
        Assert.Single(first.carSkinLoader!.Transform.Children, c => c.GameObject.ActiveSelf);
        // An entry of another skin type is not handed out: with only a Horse entry, asking for a
        // CarSkin gives null.
        Assert.Null(new SkinsConfig { skins = { new SkinTemplate(typeof(Horse), Body("H")) } }.GetRandomSkin<CarSkin>());
    }

    /// <summary>
    /// Shares are thirds of the draws. With index 1 barred its third goes to mesh 2, giving 1, 0,
    /// 2; index 5 matches no mesh, so the split stays even.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 0, 2 })]
    [InlineData(5, new[] { 1, 1, 1 })]
    [InlineData(0, new[] { 0, 2, 1 })]
    public void A_new_paint_never_takes_the_mesh_at_the_change_index_and_gives_its_share_to_the_next(int changeIndex, int[] shares)
    {
        var meshes = new[] { new Mesh("A"), new Mesh("B"), new Mesh("C") };
        var skin = new GameObject("Body").AddComponent<RandomMeshSkin>();
        skin.skinnedMeshRenderer = skin.GameObject.AddComponent<MeshRenderer>();
        skin.meshes.AddRange(meshes);
        skin.changeMeshIndex = changeIndex;
        skin.Random = new Random(11);

        var counts = new int[3];
        const int draws = 6000;
        for (int i = 0; i < draws; i++)
        {
            skin.ChangeSkinToNew();
            counts[Array.IndexOf(meshes, skin.skinnedMeshRenderer.Mesh)]++;
        }

        // One share is 2000 of 6000 draws. The margin of 200 is over five standard deviations
        // (about 37), and the fixed seed keeps the counts repeatable.
        for (int m = 0; m < 3; m++) Assert.InRange(counts[m], draws * shares[m] / 3 - 200, draws * shares[m] / 3 + 200);
    }

    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(-0.3f, -0.5f)]
    [InlineData(1.2f, 1f)]
    [InlineData(0f, 0f)]
    public void A_steady_turn_sets_the_turn_value_and_the_front_wheels_steer_toward_it_times_thirty_degrees(float yawPerFrame, float direction)
    {
        var (car, part) = ShownCar(Config("A"));
        var animations = car.Skin!.Animations!;
        // Starting at 90, 180 frames end between 36 (-0.3 a frame) and 306 (1.2 a frame), so the
        // yaw never crosses 0 or 360.
        float yaw = 90f;
        part.EulerAngles = new Vector3(0f, yaw, 0f);
        // Absorbs the jump from 0 to 90 degrees, so the loop measures only the steady turn.
        _host.Step();
        for (int frame = 0; frame < 180; frame++)
        {
            yaw += yawPerFrame;
            part.EulerAngles = new Vector3(0f, yaw, 0f);
            _host.Step();
        }

        Assert.Equal(direction, animations.directionMove, 3);
        Assert.Equal(direction * 30f, animations.frontWheels[0].SteerAngle, 1);
        Assert.Equal(0f, animations.backWheels[0].SteerAngle);
    }

    [Fact]
    public void A_yaw_that_wraps_past_north_reads_as_a_full_turn_the_other_way_for_that_frame()
    {
        var (car, part) = ShownCar(Config("A"));
        part.EulerAngles = new Vector3(0f, 359.8f, 0f);
        _host.Step();
        // The plain difference is 0.1 - 359.8 = -359.7, limited to -1, though the short way round
        // is +0.3.
        part.EulerAngles = new Vector3(0f, 0.1f, 0f);
        _host.Step();

        Assert.Equal(-1f, car.Skin!.Animations!.directionMove);
    }

    [Fact]
    public void Wheels_spin_with_the_measured_speed_and_stop_when_the_car_stands_still()
    {
        var (car, _) = ShownCar(Config("A"));
        var wheel = car.Skin!.Animations!.frontWheels[0];
        var speed = car.vehicleSpeed!;
        float step = speed.topSpeed * _host.FrameTime;
        for (int frame = 0; frame < 30; frame++)
        {
            car.Transform.Position += new Vector3(0f, 0f, step);
            _host.Step();
        }
        Assert.Equal(1f, speed.Speed, 3);

        var before = wheel.SpinRotation;
        car.Transform.Position += new Vector3(0f, 0f, step);
        _host.Step();
        // The rotation added by this one frame alone. Abs on W treats q and -q as the same
        // rotation.
        var delta = Quaternion.Conjugate(before) * wheel.SpinRotation;
        float turned = 2f * MathF.Atan2(new Vector3(delta.X, delta.Y, delta.Z).Length(), MathF.Abs(delta.W));
        // The angle is Speed (1 here) times frame time over radius; topSpeed does not enter it.
        Assert.Equal(_host.FrameTime / wheel.wheelRadius, turned, 4);

        _host.StepSeconds(0.1f);
        Assert.Equal(0f, speed.Speed);
        var resting = wheel.SpinRotation;
        _host.Step();
        Assert.Equal(resting, wheel.SpinRotation);
        Assert.Equal(Quaternion.Identity, car.Transform.Rotation);
    }

    [Fact]
    public void A_wheel_turns_by_its_steering_about_the_vertical_after_its_rest_rotation_even_without_a_speed_source()
    {
        var wheel = new GameObject("Wheel").AddComponent<VehicleWheel>();
        wheel.wheelRadius = 0f;
        wheel.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        wheel.Initialize(new GameObject("Speed").AddComponent<VehicleSpeed>());
        wheel.SetSteerAngle(20f);
        _host.Step();

        // The right factor applies first, so steering acts in the wheel's own axes. Swapping the
        // factors would give a dot product of about 0.97 and fail.
        var expected = Rotation.Euler(0f, 0f, 90f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * MathF.PI / 180f);
        Assert.True(Quaternion.Dot(expected, wheel.Transform.LocalRotation) > 0.99999f);
        // The source never moves and the radius is 0, so a bare 0 / 0 would be NaN; the spin must
        // stay identity.
        Assert.Equal(Quaternion.Identity, wheel.SpinRotation);
    }
}

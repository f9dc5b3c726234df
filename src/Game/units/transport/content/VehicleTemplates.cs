/*
 * Assembles the vehicles' object trees in code. Car, HorseWagon and Train only wrap a build method
 * in a Template, so the tree is made when the template runs its delegate. Each build starts with
 * Root, which makes the vehicle, tracer, mover, speed and machine; body parts then take the tracer
 * from the mover, and Detector comes last because it gathers the colliders that exist by then. The
 * bodies of car, horse and wagon are templates of their own, reached through skin configs, while
 * the train's model is built straight into its tree.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Engine.Splines;
using FSM.Data;
using NavigationSplinesSystem;

namespace Units.Transport;

/// <summary>
/// The templates of the vehicles: a car, a horse wagon and the train, each with its mover and tracer,
/// traffic detector, body colliders (tagged "Vehicle"), motion visuals and machine; and their bodies, which
/// the skin loaders swap at every showing. Every vehicle of a kind shares its meshes and materials.
/// </summary>
public static class VehicleTemplates
{
    public const string CarPath = "Units/Car";
    public const string HorseWagonPath = "Units/HorseWagon";
    public const string TrainPath = "Units/Train";

    /// <summary>Vehicles are drawn at this size of their meshes, so a queue place (2.8 m) holds a car.</summary>
    public const float ModelScale = 0.8f;

    private static readonly Color TrailColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>The car bodies in rotation: a sedan, a van and a pickup, each in every paint.</summary>
    public static readonly SkinsConfig CarSkins = new()
    {
        skins =
        {
            new SkinTemplate(typeof(CarSkin), new Template("Sedan", p => CarBody(p, VehicleMeshes.Sedans, 0.98f, 1.2f))),
            new SkinTemplate(typeof(CarSkin), new Template("Van", p => CarBody(p, VehicleMeshes.Vans, 1.04f, 1.22f))),
            new SkinTemplate(typeof(CarSkin), new Template("Pickup", p => CarBody(p, VehicleMeshes.Pickups, 1.04f, 1.22f))),
        },
    };

    /// <summary>
    /// There is a single body to load; horses differ by the coat that the RandomMaterialSkin inside
    /// that body picks from.
    /// </summary>
    public static readonly SkinsConfig HorseSkins = new() { skins = { new SkinTemplate(typeof(Horse), new Template("Horse", HorseBody)) } };

    public static readonly SkinsConfig WagonSkins = new() { skins = { new SkinTemplate(typeof(Wagon), new Template("Wagon", WagonBody)) } };

    /// <summary>
    /// The delegate captures the transitions, so all cars built from one template refer to the same
    /// TransitionsData object.
    /// </summary>
    public static Template Car(TransitionsData transitions) => new("Car", parent => BuildCar(parent, transitions));

    public static Template HorseWagon(TransitionsData transitions) => new("HorseWagon", parent => BuildHorseWagon(parent, transitions));

    public static Template Train(TransitionsData transitions) => new("Train", parent => BuildTrain(parent, transitions));

    /// <summary>
    /// Collider, skin, points and trails hang under the one Body part and turn with it, while the
    /// logic components sit on the root.
    /// </summary>
    private static GameObject BuildCar(Transform? parent, TransitionsData transitions)
    {
        var go = Root<Car>(parent, "Car", transitions, 4f, out var car, out var speed);
        var body = Part(go.Transform, "Body", 1.2f, car);
        car.forwardBodyPart = body.Transform;
        car.vehicleSpeed = speed;
        // The centre is half the height, 1.3 / 2 = 0.65, so the box stands on the part's ground
        // level. Its size is in unscaled units, because ModelScale applies only to the skin root
        // below the part.
        Collider(body, new Vector3(1.3f, 1.3f, 2.7f), new Vector3(0f, 0.65f, 0f));
        car.carSkinLoader = SkinRoot(body.Transform, "Skin", CarSkins);
        // The box is 0.65 wide to each side, so a point at x = -1.3 leaves the driver 0.65 clear
        // of it.
        car.driverEnterPoint = Point(body.Transform, "DriverEnterPoint", new Vector3(-1.3f, 0f, 0.25f));
        car.eatParticlePoint = Point(body.Transform, "PaintPoint", new Vector3(0f, 1.1f, 0f));
        var trails = go.AddComponent<VehicleTrails>();
        foreach (float x in new[] { -0.5f, 0.5f })
            trails.trails.Add(Trail(body.Transform, new Vector3(x, 0.05f, -1.25f)));
        Detector(go, car, body.Transform, new Vector3(0.55f, 0.4f, 0.2f), offsetForward: 1.15f, distance: 1.0f);
        return go;
    }

    /// <summary>
    /// Two parts make up this vehicle: the horse leads as the forward body part and carries the
    /// hitch, and the wagon follows that hitch with axes of its own.
    /// </summary>
    private static GameObject BuildHorseWagon(Transform? parent, TransitionsData transitions)
    {
        var go = Root<HorseWagon>(parent, "HorseWagon", transitions, 3f, out var wagon, out var speed);
        var horsePart = Part(go.Transform, "HorsePart", 0.8f, wagon);
        wagon.forwardBodyPart = horsePart.Transform;
        wagon.vehicleSpeed = speed;
        Collider(horsePart, new Vector3(0.6f, 1.6f, 1.7f), new Vector3(0f, 0.8f, 0f));
        wagon.horseSkinLoader = SkinRoot(horsePart.Transform, "Horse", HorseSkins);
        var hitch = Point(horsePart.Transform, "Hitch", new Vector3(0f, 0f, -1.75f));

        var trailer = new GameObject("WagonPart", go.Transform);
        // Part would add a plain VehiclePositioner, so the trailer is put together by hand with a
        // WagonPositioner, which also needs a joint; Axes then sets it up like any other part.
        var follow = trailer.AddComponent<WagonPositioner>();
        follow.joint = hitch;
        Axes(trailer.Transform, follow, 0.9f, wagon);
        Collider(trailer, new Vector3(1.15f, 1.9f, 1.9f), new Vector3(0f, 0.95f, 0f));
        wagon.wagonSkinLoader = SkinRoot(trailer.Transform, "Wagon", WagonSkins);
        // The driver gets out beside the wagon, but the eating effect belongs to the horse: its
        // point is at z = 1.1, ahead of the horse's box, which ends at 1.7 / 2 = 0.85.
        wagon.driverEnterPoint = Point(trailer.Transform, "DriverEnterPoint", new Vector3(-1.2f, 0f, 0.5f));
        wagon.eatParticlePoint = Point(horsePart.Transform, "EatPoint", new Vector3(0f, 0.5f, 1.1f));
        Detector(go, wagon, horsePart.Transform, new Vector3(0.5f, 0.4f, 0.2f), offsetForward: 1.1f, distance: 1.0f);
        return go;
    }

    private static GameObject BuildTrain(Transform? parent, TransitionsData transitions)
    {
        var go = Root<Train>(parent, "Train", transitions, 6f, out var train, out var speed);
        train.vehicleSpeed = speed;
        var engine = Part(go.Transform, "Locomotive", 2.0f, train);
        // This one Wagon component collects the wheels of the whole train: six of the locomotive
        // and four of each of the two carriages, 14 in all.
        var wagon = engine.GameObject.AddComponent<Wagon>();
        var skin = engine.GameObject.AddComponent<RandomMaterialSkin>();
        skin.changeMaterialIndex = 0;
        skin.materials.AddRange(VehicleMeshes.CarriagePaints);
        wagon.skin = skin;
        train._wagon = wagon;
        var model = Model(engine.Transform);
        // This renderer is left out of the skin's list, so a change of carriage paint does not
        // touch the locomotive.
        Renderer(model, "Body", VehicleMeshes.Locomotive, VehicleMeshes.Body);
        // The wheel centre lies one radius, 0.32, above the model's ground. The model is scaled
        // but wheelRadius is a plain number, so it is scaled here by hand: 0.32 * 0.8 = 0.256.
        foreach (float z in new[] { 1.3f, 0f, -1.3f })
            foreach (float x in new[] { -0.78f, 0.78f })
                wagon.wheels.Add(WheelAt(model, VehicleMeshes.TrainWheel, new Vector3(x, 0.32f, z), 0.32f * ModelScale));
        Collider(engine.GameObject, new Vector3(1.3f, 2f, 3.5f), new Vector3(0f, 1f, 0f));

        // The carriages hang one behind the other; their wheels and paint belong to the train's one wagon.
        var hitch = Point(engine.Transform, "Hitch", new Vector3(0f, 0f, -3.4f));
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 2; i++)
        {
            var carriage = new GameObject("Carriage" + i, go.Transform);
            var follow = carriage.AddComponent<WagonPositioner>();
            // The variable hitch moves down the train: carriage 0 takes the locomotive's point,
            // then replaces it with its own at the end of the pass, which carriage 1 takes.
            // Creating the new point before this line would hang a carriage on itself.
            follow.joint = hitch;
            Axes(carriage.Transform, follow, 1.4f, train);
            var carriageModel = Model(carriage.Transform);
            // The first paint is only the starting material; the renderer is collected so that the
            // skin can replace it. CarriagePaints must therefore hold at least one material.
            renderers.Add(Renderer(carriageModel, "Body", VehicleMeshes.Carriage, VehicleMeshes.CarriagePaints[0]));
            foreach (float z in new[] { 1.2f, -1.2f })
                foreach (float x in new[] { -0.78f, 0.78f })
                    wagon.wheels.Add(WheelAt(carriageModel, VehicleMeshes.TrainWheel, new Vector3(x, 0.32f, z), 0.32f * ModelScale));
            Collider(carriage, new Vector3(1.3f, 1.8f, 2.9f), new Vector3(0f, 0.9f, 0f));
            hitch = Point(carriage.Transform, "Hitch", new Vector3(0f, 0f, -3.1f));
        }
        // ToArray copies the list, so this has to follow the loop; a carriage added later would
        // not be repainted.
        skin.meshRenderers = renderers.ToArray();
        train.driverEnterPoint = Point(engine.Transform, "DriverEnterPoint", new Vector3(-1.2f, 0f, -1f));
        Detector(go, train, engine.Transform, new Vector3(0.6f, 0.5f, 0.3f), offsetForward: 2.2f, distance: 1.2f);
        return go;
    }

    /// <summary>
    /// Makes what the three kinds have in common. The mover must have its tracer and the vehicle
    /// its mover before any part is added, since Axes reads vehicle.splineMover.splineTracer
    /// without a null check. The one speed goes to both the mover's BaseSpeed and the topSpeed of
    /// VehicleSpeed, so the two start out equal.
    /// </summary>
    private static GameObject Root<T>(Transform? parent, string name, TransitionsData transitions, float speed, out T vehicle, out VehicleSpeed vehicleSpeed)
        where T : Vehicle, new()
    {
        var go = new GameObject(name, parent);
        vehicle = go.AddComponent<T>();
        var tracer = new GameObject("Tracer", go.Transform).AddComponent<SplineFollower>();
        // In manual mode the follower is not left to update on its own; it is handed to the mover
        // just below.
        tracer.UpdateMode = FollowerUpdate.Manual;
        var mover = go.AddComponent<SplineMover>();
        mover.BaseSpeed = speed;
        mover.splineTracer = tracer;
        vehicle.splineMover = mover;
        vehicleSpeed = go.AddComponent<VehicleSpeed>();
        vehicleSpeed.topSpeed = speed;
        var machine = go.AddComponent<VehicleMachine>();
        machine.Transitions = transitions;
        // The owner is registered as Vehicle, not as T, so the machine is set up alike for all
        // three kinds.
        machine.SetOwner<Vehicle>(vehicle);
        vehicle.stateMachine = machine;
        return go;
    }

    /// <summary>A body part that lines up with the road between its front and rear points.</summary>
    private static VehiclePositioner Part(Transform parent, string name, float halfLength, Vehicle vehicle)
    {
        var go = new GameObject(name, parent);
        var positioner = go.AddComponent<VehiclePositioner>();
        Axes(go.Transform, positioner, halfLength, vehicle);
        return positioner;
    }

    /// <summary>
    /// Gives a positioner the vehicle's shared tracer and two points at equal distances from the
    /// part's origin. A car's half length of 1.2 puts them 2.4 apart along its z axis.
    /// </summary>
    private static void Axes(Transform part, VehiclePositioner positioner, float halfLength, Vehicle vehicle)
    {
        positioner.splinePositioner = vehicle.splineMover!.splineTracer;
        positioner.forwardAxis = Point(part, "Front", new Vector3(0f, 0f, halfLength));
        positioner.backwardAxis = Point(part, "Back", new Vector3(0f, 0f, -halfLength));
        // A short look either side of the vehicle's place: the direction of the road there is all it needs,
        // and the projection's cost grows with the stretch it searches.
        positioner.forwardCheckPrecent = 0.01;
        positioner.backwardCheckPrecent = 0.01;
    }

    /// <summary>
    /// The component sits on the root, but its forward transform is the leading body part, since
    /// that is what turns with the road.
    /// </summary>
    private static void Detector(GameObject root, Vehicle vehicle, Transform forward, Vector3 halfExtents, float offsetForward, float distance)
    {
        var detector = root.AddComponent<TrafficDetector>();
        detector.splineMover = vehicle.splineMover;
        detector.targetForwardTransform = forward;
        // Inactive children count too, so a hidden part's collider is still listed. Skins loaded
        // later add nothing to the list, which is complete because the skin bodies built here have
        // no colliders.
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true)) detector.colliders.Add(c);
        detector.halfExtents = halfExtents;
        detector.offsetForward = offsetForward;
        detector.offsetY = 0.6f;
        detector.offsetX = 0f;
        detector.distance = distance;
    }

    private static void Collider(Component part, Vector3 size, Vector3 center) => Collider(part.GameObject, size, center);

    private static void Collider(GameObject part, Vector3 size, Vector3 center)
    {
        // The tag goes on the object that holds the box, not on the root, so each collider's own
        // object can be recognised as a vehicle.
        part.Tag = TrafficDetector.VehicleTag;
        var box = part.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }

    /// <summary>
    /// Scaling this child instead of the body part shrinks the skin alone; the box, axes and points
    /// beside it keep their full measures.
    /// </summary>
    private static SkinLoader SkinRoot(Transform parent, string name, SkinsConfig config)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalScale = new Vector3(ModelScale);
        var loader = go.AddComponent<SkinLoader>();
        loader.skinsConfig = config;
        return loader;
    }

    private static Transform Model(Transform parent)
    {
        var go = new GameObject("Model", parent);
        go.Transform.LocalScale = new Vector3(ModelScale);
        return go.Transform;
    }

    private static Transform Point(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>
    /// The new object stays at the parent's origin; callers that need an offset, such as WheelAt,
    /// move it afterwards.
    /// </summary>
    private static MeshRenderer Renderer(Transform parent, string name, Mesh mesh, Material material, bool shadow = true)
    {
        var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = shadow;
        return r;
    }

    /// <summary>
    /// The radius is passed apart from the mesh and must already include ModelScale, as the scale
    /// of the parents does not reach a plain field.
    /// </summary>
    private static VehicleWheel WheelAt(Transform parent, Mesh mesh, Vector3 local, float radius)
    {
        var renderer = Renderer(parent, "Wheel", mesh, VehicleMeshes.Body, shadow: false);
        renderer.Transform.LocalPosition = local;
        var wheel = renderer.GameObject.AddComponent<VehicleWheel>();
        wheel.wheelRadius = radius;
        return wheel;
    }

    private static TrailRenderer Trail(Transform parent, Vector3 local)
    {
        var go = new GameObject("Trail", parent);
        go.Transform.LocalPosition = local;
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.Width = 0.12f;
        trail.StartColor = TrailColor;
        // The tail has the same white at zero alpha, so the trail fades out without changing hue.
        trail.EndColor = TrailColor.WithAlpha(0f);
        return trail;
    }

    /// <summary>
    /// Both axle distances are given as positive numbers and the rear one is negated below: a sedan
    /// has its axles at z = 0.98 and z = -1.2. The paints are whole meshes sharing one material, so
    /// a new paint means a new mesh, and the list must not be empty.
    /// </summary>
    private static GameObject CarBody(Transform? parent, IReadOnlyList<Mesh> paints, float front, float back)
    {
        var go = new GameObject("CarBody", parent);
        var skin = go.AddComponent<CarSkin>();
        var animator = go.AddComponent<UnitAnimator>();
        var animations = go.AddComponent<CarAnimations>();
        animations.animator = animator;
        skin.Animations = animations;
        // Only the body hangs under Tilt, the transform the pose works on. The wheels are children
        // of the outer object, so they stay put when the body leans.
        var tilt = new GameObject("Tilt", go.Transform);
        var body = Renderer(tilt.Transform, "Body", paints[0], VehicleMeshes.Body);
        var random = go.AddComponent<RandomMeshSkin>();
        random.skinnedMeshRenderer = body;
        random.meshes.AddRange(paints);
        skin.skin = random;
        foreach (float x in new[] { -0.72f, 0.72f })
        {
            animations.frontWheels.Add(WheelAt(go.Transform, VehicleMeshes.CarWheel, new Vector3(x, 0.3f, front), 0.3f * ModelScale));
            animations.backWheels.Add(WheelAt(go.Transform, VehicleMeshes.CarWheel, new Vector3(x, 0.3f, -back), 0.3f * ModelScale));
        }
        var pose = go.AddComponent<CarBodyPose>();
        pose.animator = animator;
        pose.body = tilt.Transform;
        return go;
    }

    private static GameObject HorseBody(Transform? parent)
    {
        var go = new GameObject("HorseBody", parent);
        var horse = go.AddComponent<Horse>();
        // AddGesture hands back the animator, so the variable holds the component itself with the
        // eating gesture already registered.
        var animator = go.AddComponent<UnitAnimator>().AddGesture("BeginEating", "EndEating");
        var animations = go.AddComponent<HorseAnimations>();
        animations.animator = animator;
        horse.Animations = animations;
        var torso = new GameObject("Torso", go.Transform);
        torso.Transform.LocalPosition = new Vector3(0f, 1.15f, 0f);
        // Collects what wears the coat: body, head and four legs. Details and hooves keep the
        // common Body material and are left out, so a new coat does not recolour them.
        var coatRenderers = new List<MeshRenderer> { Renderer(torso.Transform, "Body", VehicleMeshes.HorseBody, VehicleMeshes.Coats[0]) };
        Renderer(torso.Transform, "Details", VehicleMeshes.HorseDetails, VehicleMeshes.Body);
        var head = new GameObject("Neck", torso.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.15f, 0.65f);
        coatRenderers.Add(Renderer(head.Transform, "Head", VehicleMeshes.HorseHead, VehicleMeshes.Coats[0]));
        var legs = new List<Transform>();
        // The order matters: both front legs come first, then both back legs, and the pose below
        // picks them by index. Within each pair the negative x side leads.
        foreach (var (x, z) in new[] { (-0.2f, 0.55f), (0.2f, 0.55f), (-0.2f, -0.55f), (0.2f, -0.55f) })
        {
            var hip = new GameObject("Leg", torso.Transform);
            // The hip is the pivot of the leg. It sits at 1.15 - 0.25 = 0.9 above the ground, and
            // the hoof point 0.85 below it ends at 0.05.
            hip.Transform.LocalPosition = new Vector3(x, -0.25f, z);
            coatRenderers.Add(Renderer(hip.Transform, "Leg", VehicleMeshes.HorseLeg, VehicleMeshes.Coats[0], shadow: false));
            Renderer(hip.Transform, "Hoof", VehicleMeshes.HorseHoof, VehicleMeshes.Body, shadow: false);
            legs.Add(hip.Transform);
            // Step points come from the front legs alone, one for each side, so each list gets a
            // single entry.
            if (z > 0) (x < 0 ? animations.leftSteps : animations.rightSteps).Add(Point(hip.Transform, "Hoof", new Vector3(0f, -0.85f, 0f)));
        }
        var random = go.AddComponent<RandomMaterialSkin>();
        random.changeMaterialIndex = 0;
        random.meshRenderers = coatRenderers.ToArray();
        random.materials.AddRange(VehicleMeshes.Coats);
        horse.skin = random;
        var pose = go.AddComponent<HorsePose>();
        pose.animator = animator;
        pose.animations = animations;
        pose.body = torso.Transform;
        pose.head = head.Transform;
        pose.frontLegs = [legs[0], legs[1]];
        pose.backLegs = [legs[2], legs[3]];
        return go;
    }

    private static GameObject WagonBody(Transform? parent)
    {
        var go = new GameObject("WagonBody", parent);
        var wagon = go.AddComponent<Wagon>();
        wagon.animator = go.AddComponent<UnitAnimator>();
        Renderer(go.Transform, "Body", VehicleMeshes.WagonBody, VehicleMeshes.Body);
        // Same rule as for the other wheels: the centre is one radius up, and the radius handed
        // over is 0.42 * 0.8 = 0.336.
        foreach (float z in new[] { 0.7f, -0.7f })
            foreach (float x in new[] { -0.72f, 0.72f })
                wagon.wheels.Add(WheelAt(go.Transform, VehicleMeshes.WagonWheel, new Vector3(x, 0.42f, z), 0.42f * ModelScale));
        return go;
    }
}

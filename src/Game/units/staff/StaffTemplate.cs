/*
 * Assembles a worker's game object in code. Create captures the transitions in a delegate that
 * runs Build, so workers made from one template share the same TransitionsData object. Build adds
 * the components first and wires them into Staff's fields last; the station kind, uniform and
 * processing handler come later, in Staff.Show.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Scenes;
using FSM.Data;
using Units.Staffs;

namespace Units;

/// <summary>The worker's template: a generated figure with its tools, a walking agent, the animation controller and the staff machine.</summary>
public static class StaffTemplate
{
    public const string Path = "Units/Staff";

    public static Template Create(TransitionsData transitions) => new("Staff", parent => Build(parent, transitions));

    private static GameObject Build(Transform? parent, TransitionsData transitions)
    {
        // The new object takes its runtime from the parent, so it cannot be built without one.
        if (parent is null) throw new ArgumentNullException(nameof(parent), "A worker is built under the pool that owns it.");
        var go = new GameObject(parent.GameObject.Runtime, "Staff", parent);
        var staff = go.AddComponent<Staff>();
        var figure = Figure.Build(go.Transform, Figure.DefaultUniform);

        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 3.2f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 540f;
        agent.Radius = 0.3f;

        // Begin and end names go in pairs, spelled as StaffAnimations hashes them.
        var animator = go.AddComponent<UnitAnimator>()
            .AddGesture("GivingFood", "EndGivingFood")
            .AddGesture("Painting", "EndPainting")
            .AddGesture("BoatRefueling", "EndBoatRefueling")
            .AddGesture("Shake", "EndShake");
        var animations = go.AddComponent<StaffAnimations>();
        animations.animator = animator;
        var pose = go.AddComponent<FigurePose>();
        pose.animator = animator;
        pose.body = figure.Body;
        pose.leftLeg = figure.LeftLeg;
        pose.rightLeg = figure.RightLeg;
        pose.leftArm = figure.LeftArm;
        pose.rightArm = figure.RightArm;

        var tools = go.AddComponent<UnitTools>();
        tools.tools.Add(figure.AddTool(ToolType.PlateOfFood, FigureMeshes.Plate));
        tools.tools.Add(figure.AddTool(ToolType.SprayPaint, FigureMeshes.SprayCan));
        tools.tools.Add(figure.AddTool(ToolType.FuelNozzle, FigureMeshes.FuelNozzle));
        tools.tools.Add(figure.AddTool(ToolType.Shaker, FigureMeshes.Shaker));

        var sleep = SleepEffect.Build(go.Transform, new Vector3(0.2f, 1.95f, 0f));
        // Starts hidden; WaitingOrderState shows it on entry and hides it on exit.
        sleep.GameObject.SetActive(false);

        var machine = go.AddComponent<StaffMachine>();
        machine.Transitions = transitions;
        machine.SetOwner(staff);

        staff.stateMachine = machine;
        staff.meshAgent = agent;
        // Staff.Gesture casts this to StaffAnimations and skips the trigger silently if the type
        // differs.
        staff.animations = animations;
        staff.unitTools = tools;
        staff.sleepParticle = sleep.Transform;
        // Staff.Show puts the station's material on these renderers; without one they keep the
        // default uniform built above.
        staff.skinMeshRenderers.AddRange(figure.UniformRenderers);
        return go;
    }
}

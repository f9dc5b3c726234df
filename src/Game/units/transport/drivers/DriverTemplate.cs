using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Rendering.Effects;
using Engine.Scenes;
using FSM.Data;
using ParticlesSystem;
using Units.Transport;
using Units.Visitors;

namespace Units;

/// <summary>The driver's template: a generated figure in a random shirt, a walking agent, his animations, his gun and his machine.</summary>
public static class DriverTemplate
{
    public const string Path = "Units/Driver";

    /// <summary>The shirts a driver may wear; one is drawn each time he gets out.</summary>
    public static readonly Material[] Shirts =
    [
        new("ShirtRed", new Color(0.88f, 0.35f, 0.33f)),
        new("ShirtBlue", new Color(0.35f, 0.55f, 0.88f)),
        new("ShirtGreen", new Color(0.42f, 0.75f, 0.45f)),
        new("ShirtYellow", new Color(0.96f, 0.8f, 0.35f)),
        new("ShirtPurple", new Color(0.65f, 0.45f, 0.82f)),
        new("ShirtOrange", new Color(0.96f, 0.6f, 0.3f)),
    ];

    public static Template Create(TransitionsData transitions) => new("Driver", parent => Build(parent, transitions));

    /// <summary>A short burst of warm sparks at the hand, played by the gun at each shot.</summary>
    private static ParticleEmitter GunFlash(Transform hand)
    {
        var flash = new GameObject("GunFlash", hand).AddComponent<ParticleEmitter>();
        ParticleTemplates.Burst(flash, 0.15f, 8, ParticleTextures.SoftDisc, new Color(1f, 0.85f, 0.4f));
        flash.ShapeRadius = 0.05f;
        flash.StartSpeed = new FloatRange(2f, 4f);
        flash.StartLifetime = new FloatRange(0.08f, 0.14f);
        flash.StartSize = new FloatRange(0.12f, 0.2f);
        flash.ColorOverLifetime = new(Color.White, Color.Clear);
        return flash;
    }

    private static GameObject Build(Transform? parent, TransitionsData transitions)
    {
        var go = new GameObject("Driver", parent);
        var driver = go.AddComponent<Driver>();
        var figure = Figure.Build(go.Transform, Shirts[0]);

        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 3f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 540f;
        agent.Radius = 0.3f;

        var animator = go.AddComponent<UnitAnimator>()
            .AddGesture("PushUp", "EndPushUp")
            .AddGesture("Fishing", "EndFishing");
        var animations = go.AddComponent<DriverAnimations>();
        animations.animator = animator;
        // Set before the gun is added, so it is subscribed to the shot from its first enabling.
        go.AddComponent(new DriverGun { driverAnimations = animations, particleShot = GunFlash(figure.RightHand) });
        var pose = go.AddComponent<FigurePose>();
        pose.animator = animator;
        pose.body = figure.Body;
        pose.leftLeg = figure.LeftLeg;
        pose.rightLeg = figure.RightLeg;
        pose.leftArm = figure.LeftArm;
        pose.rightArm = figure.RightArm;

        var tools = go.AddComponent<UnitTools>();
        var skin = go.AddComponent<RandomMaterialSkin>();
        skin.changeMaterialIndex = 0;
        skin.meshRenderers = figure.UniformRenderers.ToArray();
        skin.materials.AddRange(Shirts);

        var machine = go.AddComponent<DriverMachine>();
        machine.Transitions = transitions;
        machine.SetOwner(driver);

        driver.stateMachine = machine;
        driver.meshAgent = agent;
        driver.animations = animations;
        driver.unitTools = tools;
        driver.skin = skin;
        return go;
    }
}

using System.Numerics;
using CharacterCore.Animations;
using Enemies.Detection;
using Enemies.Manager;
using Engine.Navigation;
using Engine.Scenes;
using FSM;

namespace CharacterCore;

/// <summary>
/// A character of the sample scene: walks on the ground with its agent, senses others with its detector,
/// runs its state machine and shows its state through its body colour and its animations.
///
/// Order of calls: Start (machine started with behaviour 0, body registered with <see cref="EnemiesManager"/>,
/// detector told its owner); then every frame Update (the "Move" float of the animations from the agent's speed).
/// </summary>
public abstract class Character : Component, ICharacter
{
    public NavAgent agent = null!;
    public BodyVolume mainCollider = null!;
    public Machine machine = null!;
    public PersonagesDetector EnemyDetector = null!;
    public PersonageBody Body = null!;
    public Stats Stats = new();
    public PersonageAnimations Animations = null!;

    /// <summary>The character this one chases and attacks; set at run time.</summary>
    public Character? PersonageTarget;

    public Vector3 Position => Transform.Position;

    public Vector3 Destination => agent.Destination;

    /// <summary>Straight distance to where the agent is going (not to <see cref="PersonageTarget"/>).</summary>
    public float DistanceToTarget => Vector3.Distance(Position, Destination);

    public float moveSpeed => agent.Velocity.Length();

    public void SetDestination(Vector3 position)
    {
        agent.IsStopped = false;
        agent.SetDestination(position);
    }

    public void ResetDestination() => agent.IsStopped = true;

    public bool CanAttack() => PersonageTarget is not null && Vector3.Distance(Position, PersonageTarget.Position) < 2f;

    public void SetPersonageTarget(Character? character) => PersonageTarget = character;

    public void LookAtTo(Vector3 position)
    {
        var direction = position - Position;
        Transform.Forward = direction.Length() > 0.00001f ? Vector3.Normalize(direction) : Vector3.Zero;
    }

    public void Raise() => machine.CurrentPreset?.AnimationRaise();

    public void FinishAnimation() => machine.CurrentPreset?.AnimationFinish();

    protected override void Start()
    {
        machine.Init(this, 0);
        EnemiesManager.Add(mainCollider, this);
        EnemyDetector.Initiation(this);
    }

    protected override void Update()
    {
        float maxSpeed = agent.Speed;
        float ratio = maxSpeed == 0f ? 0f : moveSpeed / maxSpeed;
        Animations.Move(ratio < 0f || maxSpeed == 0f ? 0f : Math.Min(ratio, 1f));
    }

    // The manager is static and outlives the scene: take this character out, so a later scene never finds it.
    protected override void OnDestroy() => EnemiesManager.Remove(mainCollider);
}

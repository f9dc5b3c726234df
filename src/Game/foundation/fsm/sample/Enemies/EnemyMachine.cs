using Enemies.States;
using FSM;

namespace Enemies;

/// <summary>The enemy's machine: patrol, chase, death and attack, registered in that order.</summary>
public sealed class EnemyMachine : Machine
{
    private readonly PatrolPreset _patrolPreset = new();
    private readonly ChasePreset _chasePreset = new();
    private readonly DeathPreset _deathPreset = new();
    private readonly AttackPreset _attackPreset = new();

    // The template configures the presets (their owner, the attack's power) through these.
    public PatrolPreset PatrolPreset => _patrolPreset;
    public ChasePreset ChasePreset => _chasePreset;
    public DeathPreset DeathPreset => _deathPreset;
    public AttackPreset AttackPreset => _attackPreset;

    public override void Init(FSM.ICharacter character, int behaviour)
    {
        AddState(_patrolPreset);
        AddState(_chasePreset);
        AddState(_deathPreset);
        AddState(_attackPreset);
        base.Init(character, behaviour);
    }
}

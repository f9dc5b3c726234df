using CharacterCore;
using FSM;

namespace FSM.General;

/// <summary>Decisions about any character of the sample; false for every other owner.</summary>
public abstract class GeneralDecision : Decision<Character>;

/// <summary>The target is within striking distance.</summary>
public sealed class CanAttack : GeneralDecision
{
    public override bool Decide(Character character) => character.CanAttack();
}

/// <summary>The detector lists a living character.</summary>
public sealed class DetectedEnemy : GeneralDecision
{
    public override bool Decide(Character character) => character.EnemyDetector.AvialableEnemies();
}

/// <summary>
/// The chase is over: the destination (where the target was last seen) is more than 20 away, or the
/// target is dead. A character without a target has nothing to chase, which counts as escaped.
/// </summary>
public sealed class EscapedEnemy : GeneralDecision
{
    public override bool Decide(Character character) =>
        character.DistanceToTarget > 20f || character.PersonageTarget is null || character.PersonageTarget.Stats.IsDead;
}

/// <summary>The character's own health is gone.</summary>
public sealed class IsDeadDecision : GeneralDecision
{
    public override bool Decide(Character character) => character.Stats.health <= 0;
}

using FSM;

namespace Enemies.Decisions;

/// <summary>Base of decisions about enemies; false for every other owner. The sample has none of its own yet.</summary>
public abstract class EnemyDecision : Decision
{
    public override bool Decide(ICharacter character) => character is Enemy enemy && Decide(enemy);

    public virtual bool Decide(Enemy enemy) => false;
}

/*
 * Narrows actions to enemies: the ICharacter overload tests the type and passes an Enemy to the
 * other overload, which does nothing unless overridden.
 */
using FSM;

namespace Enemies.Actions;

/// <summary>Actions on enemies; other owners are left alone.</summary>
public abstract class EnemyAction : FSM.Actions.Action
{
    public override void Invoke(ICharacter character)
    {
        if (character is Enemy enemy) Invoke(enemy);
    }

    public virtual void Invoke(Enemy enemy)
    {
    }
}

public sealed class TestEnemyAction : EnemyAction
{
    public override void Invoke(Enemy enemy) => enemy.TestMethodAction();
}

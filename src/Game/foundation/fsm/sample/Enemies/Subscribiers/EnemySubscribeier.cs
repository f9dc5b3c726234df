/*
 * Narrows character subscriptions to enemies: the ICharacter overloads test the type and hand an
 * Enemy to the virtual Enemy overloads, which do nothing unless overridden.
 */
using FSM;
using FSM.Example.CommonCode;
using FSM.Subscribers;

namespace Enemies.Subscribiers;

/// <summary>Subscriptions of enemies; other owners are left alone.</summary>
public abstract class EnemySubscribeier : Subscribtion
{
    public override void Subscribe(ICharacter character)
    {
        // The variable is typed Enemy, so this calls the Enemy overload, not itself.
        if (character is Enemy enemy) Subscribe(enemy);
    }

    public override void Unsubscribe(ICharacter character)
    {
        if (character is Enemy enemy) Unsubscribe(enemy);
    }

    public virtual void Subscribe(Enemy enemy)
    {
    }

    public virtual void Unsubscribe(Enemy enemy)
    {
    }
}

/// <summary>Makes an enemy listen to the sample's test switch.</summary>
public sealed class TestSubscrieber : EnemySubscribeier
{
    public override void Subscribe(Enemy enemy) => GameManager.OnTest += enemy.TestMethodSubscribe;

    /// <summary>
    /// Must run under the same current runtime as Subscribe, because GameManager keeps its
    /// listeners per runtime.
    /// </summary>
    public override void Unsubscribe(Enemy enemy) => GameManager.OnTest -= enemy.TestMethodSubscribe;
}

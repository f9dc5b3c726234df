using Enemies.Actions;
using Enemies.Subscribiers;
using FSM.Data;
using FSM.General;
using Heroes.Decisions;

namespace CommonCode;

/// <summary>The decision, action and subscription assets of the sample scene, and where its transition data lives.</summary>
public static class SampleAssets
{
    public const string TransitionsPath = "Configs/Fsm/SampleTransitionsData";

    public static FsmAssetRegistry CreateRegistry() => new FsmAssetRegistry()
        .Add(new IsEmptyBackpack())
        .Add(new NeedDropResources())
        .Add(new ReadyToWork())
        .Add(new CanAttack())
        .Add(new DetectedEnemy())
        .Add(new EscapedEnemy())
        .Add(new IsDeadDecision())
        .Add(new TestEnemyAction())
        .Add(new TestSubscrieber());
}

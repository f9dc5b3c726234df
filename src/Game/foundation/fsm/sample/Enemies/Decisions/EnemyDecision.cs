using FSM;

namespace Enemies.Decisions;

/// <summary>Base of decisions about enemies; false for every other owner. The sample has none of its own yet.</summary>
public abstract class EnemyDecision : Decision<Enemy>;

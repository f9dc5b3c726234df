using FSM;

namespace Monsters;

/// <summary>A machine with no states of its own; its data is looked up under "MonsterMachine".</summary>
public sealed class MonsterMachine : Machine
{
}

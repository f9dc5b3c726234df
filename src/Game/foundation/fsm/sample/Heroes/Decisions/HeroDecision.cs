using FSM;

namespace Heroes.Decisions;

/// <summary>Decisions about heroes; false for every other owner.</summary>
public abstract class HeroDecision : Decision<Hero>;

public sealed class IsEmptyBackpack : HeroDecision
{
    public override bool Decide(Hero hero) => hero.Backpack.IsEmpty;
}

/// <summary>The backpack is full and the hero is at full health.</summary>
public sealed class NeedDropResources : HeroDecision
{
    public override bool Decide(Hero hero) => hero.NeedDropResources();
}

/// <summary>The hero is at full health.</summary>
public sealed class ReadyToWork : HeroDecision
{
    public override bool Decide(Hero hero) => hero.IsReadToWork();
}

using CharacterCore;

namespace Heroes;

/// <summary>A hero: wanders, fights what its detector finds and warms up at the hearth when hurt.</summary>
public sealed class Hero : Character
{
    public Backpack Backpack = new();

    public bool IsReadToWork() => Stats.health >= Stats.maxHealth;

    public bool NeedDropResources() => Backpack.IsFull && Stats.health >= Stats.maxHealth;
}

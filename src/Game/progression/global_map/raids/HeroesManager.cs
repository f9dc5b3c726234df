namespace Raids;

/// <summary>A traveller the raids could send; nothing is one yet.</summary>
public interface IHero
{
}

/// <summary>A place a raid could go; nothing is one yet.</summary>
public interface IRaidLocation
{
}

/// <summary>The registry of heroes, bound beside the raids; it stays empty.</summary>
public sealed class HeroesManager
{
    public readonly List<IHero> heroes = new();

    public void Add(IHero hero)
    {
        if (!heroes.Contains(hero)) heroes.Add(hero);
    }

    public void Remove(IHero hero) => heroes.Remove(hero);
}

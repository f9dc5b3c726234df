using System.Collections.Concurrent;
using CharacterCore;
using Enemies.Detection;

namespace Enemies.Manager;

/// <summary>Which character a body volume belongs to, for the detectors that sense the volume.</summary>
public static class EnemiesManager
{
    // The game touches it from the main thread only; headless test runs build several scenes side by side.
    private static readonly ConcurrentDictionary<BodyVolume, Character> Characters = new();

    public static void Add(BodyVolume collider, Character character) => Characters.TryAdd(collider, character);

    public static Character? Get(BodyVolume collider) => Characters.GetValueOrDefault(collider);

    public static void Remove(BodyVolume collider) => Characters.TryRemove(collider, out _);
}

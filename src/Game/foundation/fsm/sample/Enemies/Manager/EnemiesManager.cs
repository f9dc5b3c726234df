using CharacterCore;
using Enemies.Detection;
using Engine.Hosting;

namespace Enemies.Manager;

/// <summary>
/// Which character a body volume belongs to, for the detectors that sense the volume. The map is kept on the
/// runtime the volume lives in, so the scenes of two runtimes in one process (tests side by side) never see
/// each other's characters.
/// </summary>
public static class EnemiesManager
{
    private sealed class Map
    {
        // Touched from the runtime's main thread only.
        public readonly Dictionary<BodyVolume, Character> Characters = new();
    }

    private static Dictionary<BodyVolume, Character> Of(BodyVolume collider) =>
        FacadeState.Of<Map>(collider.GameObject.Runtime).Characters;

    public static void Add(BodyVolume collider, Character character) => Of(collider).TryAdd(collider, character);

    public static Character? Get(BodyVolume collider) => Of(collider).GetValueOrDefault(collider);

    public static void Remove(BodyVolume collider) => Of(collider).Remove(collider);
}

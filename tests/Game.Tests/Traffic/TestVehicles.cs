using Engine.Scenes;
using Units.Transport;

namespace Game.Tests.Traffic;

internal static class TestVehicles
{
    private sealed class Plain : Vehicle;

    public static Vehicle Make(RoadKit kit) => new GameObject(kit.Runtime, "Vehicle").AddComponent<Plain>();
}

using Engine.Scenes;
using Units.Transport;

namespace Game.Tests.Traffic;

internal static class TestVehicles
{
    private sealed class Plain : Vehicle
    {
        protected override void OnShow()
        {
        }
    }

    /// <summary>A vehicle object of no kind, only to hold queue places.</summary>
    public static Vehicle Make(RoadKit kit) => new GameObject(kit.Runtime, "Vehicle").AddComponent<Plain>();
}

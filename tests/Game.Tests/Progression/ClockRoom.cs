using Engine.DI;
using Game.Tests.Economy;
using Ravnix.Boot;

namespace Game.Tests.Progression;

/// <summary>A room that puts the game on a wall clock of the test's choosing: every holder of a <see cref="TimeProvider"/> reads it.</summary>
internal sealed class ClockRoom : GameRoom
{
    public ClockRoom(ManualClock clock) => Clock = clock;

    public ManualClock Clock { get; }

    public override void BuildPersistentTree(PersistentTreeBuilder tree) => tree.AddInstaller<ClockInstaller>().clock = Clock;

    private sealed class ClockInstaller : Installer
    {
        public ManualClock? clock;

        public override void InstallBindings() => Container.Bind<TimeProvider>().FromInstance(clock!);
    }
}

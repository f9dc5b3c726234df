using Engine.DI;
using Ravnix.Boot;

namespace Game.Tests.Boot;

/// <summary>Binds a test's clock as the game's wall clock, for what counts local days (the daily gift).</summary>
internal sealed class WallClockRoom(TimeProvider clock) : GameRoom
{
    public override void BuildPersistentTree(PersistentTreeBuilder tree) => tree.AddInstaller<ClockInstaller>().clock = clock;

    private sealed class ClockInstaller : Installer
    {
        public TimeProvider? clock;

        public override void InstallBindings() => Container.Bind<TimeProvider>().FromInstance(clock!);
    }
}

using Engine.DI;

namespace Ravnix.StateMachine.Main;

/// <summary>Builds the states of a gameplay machine through the container of its scene.</summary>
public abstract class GameplayStatesFactory
{
    protected readonly DiContainer _container;

    protected GameplayStatesFactory(DiContainer container)
    {
        _container = container;
    }

    public abstract Dictionary<Type, IExitableState> CreateStates();
}

/// <summary>The station world and the global map, built anew for every load of the stage scene.</summary>
public sealed class MainGameplayStatesFactory : GameplayStatesFactory
{
    public MainGameplayStatesFactory(DiContainer container)
        : base(container)
    {
    }

    public override Dictionary<Type, IExitableState> CreateStates() => new()
    {
        [typeof(GameState)] = _container.Instantiate<GameState>(),
        [typeof(GlobalMapState)] = _container.Instantiate<GlobalMapState>(),
    };
}

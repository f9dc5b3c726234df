using Engine.DI;

namespace Ravnix.StateMachine;

/// <summary>Builds the three application states through the container, so each gets its services by constructor.</summary>
public sealed class ApplicationStatesFactory
{
    private readonly DiContainer _container;

    public ApplicationStatesFactory(DiContainer container)
    {
        _container = container;
    }

    public Dictionary<Type, IExitableState> CreateStates() => new()
    {
        [typeof(StartupApplicationState)] = _container.Instantiate<StartupApplicationState>(),
        [typeof(LoadingGameApplicationState)] = _container.Instantiate<LoadingGameApplicationState>(),
        [typeof(GameApplicationState)] = _container.Instantiate<GameApplicationState>(),
    };
}

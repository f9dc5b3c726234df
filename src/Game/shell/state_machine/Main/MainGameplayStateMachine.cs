namespace Ravnix.StateMachine.Main;

/// <summary>
/// The machine of one load of the stage scene: the station world (<see cref="GameState"/>) and the
/// global map (<see cref="GlobalMapState"/>). It goes away with its scene; its current state is not exited then.
/// </summary>
public sealed class MainGameplayStateMachine : StateMachine
{
    private readonly MainGameplayStatesFactory _gameplayStatesFactory;

    public MainGameplayStateMachine(MainGameplayStatesFactory gameplayStatesFactory)
    {
        _gameplayStatesFactory = gameplayStatesFactory;
    }

    public override void Initialize()
    {
        _states = _gameplayStatesFactory.CreateStates();
    }
}

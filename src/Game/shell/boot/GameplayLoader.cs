using Engine.DI;
using Ravnix.StateMachine.Main;

namespace Ravnix.Boot;

/// <summary>The entry point of each load of the stage scene: builds its gameplay states and enters the station world.</summary>
public sealed class GameplayLoader : IInitializable
{
    [Inject] private MainGameplayStateMachine _gameplayStateMachine = null!;

    public GameplayLoader()
    {
    }

    public void Initialize()
    {
        _gameplayStateMachine.Initialize();
        _gameplayStateMachine.Enter<GameState>();
    }
}

using GlobalMapSystem;

namespace Ravnix.StateMachine.Main;

/// <summary>The map switcher's way into the gameplay state machine: the map state and the station world.</summary>
public sealed class GlobalMapStates : IGlobalMapStates
{
    private readonly MainGameplayStateMachine _stateMachine;

    public GlobalMapStates(MainGameplayStateMachine stateMachine)
    {
        _stateMachine = stateMachine;
    }

    public void EnterGlobalMap() => _stateMachine.Enter<GlobalMapState>();

    public void EnterStationWorld() => _stateMachine.Enter<GameState>();
}

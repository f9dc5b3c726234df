namespace Ravnix.StateMachine;

/// <summary>
/// The application's loading of a stage scene behind the fader, as the game's rooms ask for it (a new stage, a
/// restart); the application state machine that does it sits above them all.
/// </summary>
public interface IStageLoading
{
    void LoadStage(int sceneIndex);
}

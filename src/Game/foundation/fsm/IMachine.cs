namespace FSM;

/// <summary>A state machine that can be told to enter a state.</summary>
public interface IMachine
{
    void ChangeState(StatePreset preset);
}

namespace FSM;

/// <summary>
/// The runtime behaviour of one state. A concrete state receives its owner in its constructor and keeps it;
/// the machine calls OnEnter once when the state is entered, OnUpdate every frame it is current (also the
/// frame it was entered, after OnEnter) and OnExit when another state (or the same one again) is entered.
/// </summary>
public class State
{
    public virtual void OnEnter()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnExit()
    {
    }
}

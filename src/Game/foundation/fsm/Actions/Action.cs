namespace FSM.Actions;

/// <summary>An action asset that transition data may list on a transition; machines store but never run them.</summary>
public abstract class Action
{
    protected Action()
    {
        Name = GetType().Name;
    }

    /// <summary>The asset's name, by which transition data refers to it; its class name unless set.</summary>
    public string Name { get; init; }

    public virtual void Invoke(FSM.ICharacter character)
    {
    }
}

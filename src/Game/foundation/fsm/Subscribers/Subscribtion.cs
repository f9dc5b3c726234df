namespace FSM.Subscribers;

/// <summary>A subscription asset that transition data may list on a transition; machines store but never run them.</summary>
public abstract class Subscribtion
{
    protected Subscribtion()
    {
        Name = GetType().Name;
    }

    /// <summary>The asset's name, by which transition data refers to it; its class name unless set.</summary>
    public string Name { get; init; }

    public virtual void Subscribe(FSM.ICharacter character)
    {
    }

    public virtual void Unsubscribe(FSM.ICharacter character)
    {
    }
}

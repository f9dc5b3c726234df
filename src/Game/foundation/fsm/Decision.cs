namespace FSM;

/// <summary>
/// A shared condition asset: one instance serves every machine whose transition data names it, so a
/// decision keeps no state and reads all it needs from the owner it is given.
/// </summary>
public abstract class Decision
{
    protected Decision()
    {
        Name = GetType().Name;
    }

    /// <summary>The asset's name, by which transition data refers to it; its class name unless set.</summary>
    public string Name { get; init; }

    public abstract bool Decide(ICharacter character);
}

/// <summary>
/// A decision about one kind of owner: false for any owner that is not a <typeparamref name="TOwner"/>,
/// otherwise the typed answer.
/// </summary>
public abstract class Decision<TOwner> : Decision where TOwner : class
{
    public sealed override bool Decide(ICharacter character) => character is TOwner owner && Decide(owner);

    public abstract bool Decide(TOwner owner);
}

namespace FSM;

/// <summary>Anything that owns a state machine: units, and the characters of the sample scene.</summary>
public interface ICharacter
{
}

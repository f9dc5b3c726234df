using Engine.Scenes;
using FSM;

namespace Units;

/// <summary>
/// Base of everything that moves in the stage scene with behaviour of its own: vehicles, drivers on foot
/// and staff. Stations tell units apart by their exact class (a car and a horse wagon are different
/// kinds), so every kind the game spawns is a class of its own.
/// </summary>
public abstract class Unit : Component, ICharacter
{
}

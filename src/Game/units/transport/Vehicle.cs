using Engine.Scenes;

namespace Units.Transport;

public abstract class Vehicle : Component
{
}

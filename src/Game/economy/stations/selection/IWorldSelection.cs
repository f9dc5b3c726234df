namespace SelectionSystem;

/// <summary>An object of the world that a tap can select; it puts its collider into the <see cref="SelectionsManager"/> itself.</summary>
public interface IWorldSelection
{
    void Register();

    void Select();
}

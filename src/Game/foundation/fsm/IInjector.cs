namespace FSM;

/// <summary>
/// The injection container as a machine and its presets see it: fills the injected members of an object
/// that was created outside the container (a state built by its preset). The scene's container is handed
/// to each machine through <see cref="Machine.Construct"/>.
/// </summary>
public interface IInjector
{
    void Inject(object target);
}

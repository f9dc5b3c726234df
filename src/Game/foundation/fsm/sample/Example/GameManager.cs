using Engine.Hosting;
using Engine.Scenes;

namespace FSM.Example.CommonCode;

/// <summary>
/// The sample's test switch: <see cref="OnTestButton"/> raises <see cref="OnTest"/> for whoever listens. The
/// listeners are kept on the runtime current where they are added, and a switch raises those of its own runtime,
/// so two runtimes in one process never hear each other.
/// </summary>
public sealed class GameManager : Component
{
    private sealed class Listeners
    {
        public System.Action? Handlers;
    }

    public static event System.Action? OnTest
    {
        add => FacadeState.Current<Listeners>().Handlers += value;
        remove => FacadeState.Current<Listeners>().Handlers -= value;
    }

    public void OnTestButton() => FacadeState.Of<Listeners>(EngineRuntime.CurrentOrNull).Handlers?.Invoke();
}

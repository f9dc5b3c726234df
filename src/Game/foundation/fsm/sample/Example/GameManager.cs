using Engine.Scenes;

namespace FSM.Example.CommonCode;

/// <summary>The sample's test switch: <see cref="OnTestButton"/> raises <see cref="OnTest"/> for whoever listens.</summary>
public sealed class GameManager : Component
{
    public static event System.Action? OnTest;

    public void OnTestButton() => OnTest?.Invoke();
}

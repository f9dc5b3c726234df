using Engine.Scenes;

/// <summary>A component without members, kept where scenes place it.</summary>
public sealed class AppTrackingTransparencyInitializer : Component
{
}

using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// The ears of the scene: positional sources are heard from this object's position and facing.
/// Without one, the main camera listens. <see cref="Volume"/> and <see cref="Pause"/> act on all sound.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The master volume of the current runtime, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(EngineRuntime.Current).ListenerVolume;
        set => AudioSystem.Of(EngineRuntime.Current).ListenerVolume = value;
    }

    public static bool Pause
    {
        get => AudioSystem.Of(EngineRuntime.Current).Paused;
        set => AudioSystem.Of(EngineRuntime.Current).Paused = value;
    }

    protected override void OnEnable() => AudioSystem.Of(Runtime).AddListener(this);
    protected override void OnDisable() => AudioSystem.Of(Runtime).RemoveListener(this);
}

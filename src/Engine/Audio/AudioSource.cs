using Engine.Core;
using Engine.Scenes;

namespace Engine.Audio;

public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then falling as minimum / distance (held from the maximum distance on).</summary>
    Logarithmic,
    /// <summary>Full volume at the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, which may loop, as music does)
/// and any number of overlapping one-shots. With <see cref="SpatialBlend"/> 0 it is heard the same
/// everywhere; at 1 its volume and pan follow its position relative to the listener (the enabled
/// <see cref="AudioListener"/>, else the main camera). Disabling the component stops what it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private AudioSystem.Voice? _main;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(value); Remix(); }
    }

    /// <summary>Playback speed, 0.01 to 3 (1: as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.01f, 3f); Remix(); }
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>0: plain 2D; 1: fully positional.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Mathf.Clamp01(value);
    }

    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>0 is the most important; kept for callers, every voice plays.</summary>
    public int Priority { get; set; } = 128;

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Plays the clip when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Whether the main clip or any one-shot of this source still sounds.</summary>
    public bool IsPlaying => !IsDestroyed && Audio.HasVoices(this);

    /// <summary>Seconds into the main clip.</summary>
    public float Time => _main is null ? 0f : Audio.TimeOf(_main);

    private AudioSystem Audio => AudioSystem.Of(Runtime);

    /// <summary>Starts the clip from its beginning (stopping the main clip if it was playing).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null) return;
        StopMain();
        _main = Audio.Start(this, Clip, 1f, Loop, main: true);
    }

    /// <summary>Stops the main clip; one-shots play out.</summary>
    public void Stop() => StopMain();

    public void Pause()
    {
        if (_main is not null) Audio.SetSourcePaused(_main, true);
    }

    public void UnPause()
    {
        if (_main is not null) Audio.SetSourcePaused(_main, false);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip is null) return;
        Audio.Start(this, clip, Math.Max(0f, volumeScale), loop: false, main: false);
    }

    protected override void Start()
    {
        if (PlayOnAwake && Clip is not null && _main is null) Play();
    }

    protected override void OnDisable()
    {
        Audio.StopAll(this);
        _main = null;
    }

    private void StopMain()
    {
        if (_main is null) return;
        Audio.Stop(_main);
        _main = null;
    }

    private void Remix()
    {
        if (!IsDestroyed && IsActiveAndEnabled) Audio.RefreshMix();
    }
}

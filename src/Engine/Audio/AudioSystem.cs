using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// The audio of one runtime: the voices its sources play, mixed every frame (after LateUpdate, so
/// positions are final) from the source's volume, its mixer group, the listener's volume and, for
/// positional sources, distance and direction from the listener. Until a host sets another backend
/// it plays through a <see cref="SilentAudioBackend"/>.
/// </summary>
public sealed class AudioSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Voice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private float _listenerVolume = 1f;
    private bool _paused;

    private AudioSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddFrameHook(FramePhase.PostLateUpdate, Update, order: 1000);
    }

    public static AudioSystem Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new AudioSystem(r));

    public IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
            RefreshMix();
        }
    }

    /// <summary>Pauses every voice; sources keep their place and go on when unpaused.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var v in _voices) Backend.SetPaused(v.Handle, value || v.SourcePaused);
        }
    }

    public int PlayingVoiceCount => _voices.Count;

    /// <summary>
    /// Moves audio to another backend: voices of the old one stop, looping voices start again on the
    /// new one (from their beginning), one-shots are dropped.
    /// </summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (backend == Backend) return;
        var old = Backend;
        var keep = _voices.Where(v => v.Loop).ToList();
        foreach (var v in _voices) old.Stop(v.Handle);
        _voices.Clear();
        Backend = backend;
        foreach (var v in keep)
        {
            v.Handle = backend.Play(v.Clip, MixOf(v), loop: true);
            _voices.Add(v);
        }
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal Voice Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool main)
    {
        var v = new Voice(source, clip, volumeScale, loop, main);
        v.Handle = Backend.Play(clip, MixOf(v), loop);
        if (_paused) Backend.SetPaused(v.Handle, true);
        _voices.Add(v);
        return v;
    }

    internal void Stop(Voice v)
    {
        Backend.Stop(v.Handle);
        _voices.Remove(v);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source)
            {
                Backend.Stop(_voices[i].Handle);
                _voices.RemoveAt(i);
            }
    }

    internal void SetSourcePaused(Voice v, bool paused)
    {
        v.SourcePaused = paused;
        Backend.SetPaused(v.Handle, paused || _paused);
    }

    internal bool IsPlaying(Voice v) => _voices.Contains(v) && Backend.IsPlaying(v.Handle);

    internal bool HasVoices(AudioSource source) => _voices.Exists(v => v.Source == source && Backend.IsPlaying(v.Handle));

    internal float TimeOf(Voice v) => _voices.Contains(v) ? Backend.GetTime(v.Handle) : 0f;

    internal void RefreshMix()
    {
        foreach (var v in _voices) Backend.SetMix(v.Handle, MixOf(v));
    }

    private void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!Backend.IsPlaying(v.Handle)) _voices.RemoveAt(i);
            else Backend.SetMix(v.Handle, MixOf(v));
        }
        Backend.Update(_runtime.Clock.UnscaledDeltaTime);
    }

    /// <summary>The mix of a voice now: volume through source, group, listener and distance; pan from direction.</summary>
    internal VoiceMix MixOf(Voice v)
    {
        var s = v.Source;
        float gain = s.Mute ? 0f : s.Volume * v.VolumeScale;
        gain *= s.OutputAudioMixerGroup?.EffectiveVolume ?? 1f;
        gain *= _listenerVolume;
        float pan = 0f;
        float blend = s.SpatialBlend;
        if (blend > 0f && ListenerTransform() is { } listener && !s.IsDestroyed && s.GameObject is { } go)
        {
            var offset = go.Transform.Position - listener.Position;
            float distance = offset.Length();
            gain *= Mathf.LerpUnclamped(1f, Attenuation(s, distance), blend);
            if (distance > 1e-4f)
            {
                var local = listener.InverseTransformDirection(offset / distance);
                pan = Mathf.Clamp(local.X, -1f, 1f) * blend;
            }
        }
        return new VoiceMix(gain, s.Pitch, pan);
    }

    /// <summary>How much of a positional source is heard at <paramref name="distance"/>.</summary>
    public static float Attenuation(AudioSource source, float distance)
    {
        float min = Math.Max(1e-3f, source.MinDistance);
        float max = Math.Max(min, source.MaxDistance);
        return source.RolloffMode switch
        {
            AudioRolloffMode.Linear => 1f - Mathf.InverseLerp(min, max, distance),
            _ => distance <= min ? 1f : min / Math.Min(distance, max),
        };
    }

    private Transform? ListenerTransform()
    {
        foreach (var l in _listeners)
            if (l.IsActiveAndEnabled) return l.Transform;
        return Camera.MainOf(_runtime)?.Transform;
    }

    internal sealed class Voice(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool main)
    {
        public AudioSource Source { get; } = source;
        public AudioClip Clip { get; } = clip;
        public float VolumeScale { get; } = volumeScale;
        public bool Loop { get; } = loop;
        public bool Main { get; } = main;
        public int Handle { get; set; }
        public bool SourcePaused { get; set; }
    }
}

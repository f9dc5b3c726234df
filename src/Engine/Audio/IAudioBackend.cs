namespace Engine.Audio;

/// <summary>How loud, how fast and where one playing voice sounds: gain 0..1 (and above), pitch as a speed factor, pan -1 (left) to 1 (right).</summary>
public readonly record struct VoiceMix(float Volume, float Pitch, float Pan);

/// <summary>
/// The device end of audio: it plays voices (one clip each, once or looping) at the mix the engine
/// computes every frame. The desktop host plays them through its sound device; without one, and in
/// tests, <see cref="SilentAudioBackend"/> only keeps track of what would be heard.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>Starts a voice and gives its handle (positive).</summary>
    int Play(AudioClip clip, VoiceMix mix, bool loop);

    void SetMix(int voice, VoiceMix mix);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);

    /// <summary>Whether the voice still sounds (a paused voice counts as playing).</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds into the clip the voice has reached.</summary>
    float GetTime(int voice);

    /// <summary>Called once a frame with the real seconds since the last call; streams are refilled here.</summary>
    void Update(float realDeltaSeconds);
}

/// <summary>
/// Plays nothing but tracks every voice on the clock it is given: a voice ends after its clip's
/// length divided by its pitch, a looping one never does. Tests read <see cref="History"/> and <see cref="Voices"/>.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, SilentVoice> _voices = new();
    private int _next;

    public string Name => "silent";

    /// <summary>The host has already told the log why the game is silent (a sound device that would not open).</summary>
    public bool Reported { get; init; }

    /// <summary>Every voice started, oldest first.</summary>
    public List<SilentVoice> History { get; } = new();

    /// <summary>The voices still sounding.</summary>
    public IReadOnlyCollection<SilentVoice> Voices => _voices.Values;

    public int Play(AudioClip clip, VoiceMix mix, bool loop)
    {
        var v = new SilentVoice(++_next, clip, loop) { Mix = mix };
        _voices[v.Handle] = v;
        History.Add(v);
        return v.Handle;
    }

    public void SetMix(int voice, VoiceMix mix)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Mix = mix;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) v.Stopped = true;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = paused;
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public float GetTime(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return 0f;
        float length = v.Clip.Length;
        return v.Loop && length > 0 ? v.Elapsed % length : Math.Min(v.Elapsed, length);
    }

    public void Update(float realDeltaSeconds)
    {
        List<int>? ended = null;
        foreach (var v in _voices.Values)
        {
            if (v.Paused) continue;
            v.Elapsed += realDeltaSeconds * Math.Max(0f, v.Mix.Pitch);
            if (!v.Loop && v.Elapsed >= v.Clip.Length) (ended ??= new()).Add(v.Handle);
        }
        if (ended is null) return;
        foreach (int h in ended) _voices.Remove(h);
    }

    public void Dispose() => _voices.Clear();
}

/// <summary>One voice of the silent backend as the engine mixed it last.</summary>
public sealed class SilentVoice(int handle, AudioClip clip, bool loop)
{
    public int Handle { get; } = handle;
    public AudioClip Clip { get; } = clip;
    public bool Loop { get; } = loop;
    public VoiceMix Mix { get; internal set; }
    public bool Paused { get; internal set; }
    public bool Stopped { get; internal set; }

    /// <summary>Seconds of the clip played so far (pitch counted).</summary>
    public float Elapsed { get; internal set; }
}

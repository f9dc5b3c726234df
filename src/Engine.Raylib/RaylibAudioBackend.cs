/*
 * Keeps a table of playing voices by integer handle and drives Raylib's mixer for each. Play
 * builds either a sound alias or a music stream, sets its mix, starts it and returns the handle
 * that the other calls take. Update has to run regularly: it feeds the streams and drops one-shots
 * that have finished, so a handle can go stale without a Stop, and calls with an unknown handle do
 * nothing or return false or zero. Dispose comes before the audio device is closed, as the host
 * does it.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays voices through Raylib's audio device. A one-shot plays on an alias of the clip's sound (the
/// samples are uploaded once per clip); a looping voice is a music stream over the clip written as
/// an in-memory WAV file, so music loops without a gap and long clips stream instead of sitting in
/// the mixer whole.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by clip identity without keeping the clip alive; the list beside it holds each loaded
    /// sound so that Dispose can unload it.
    /// </summary>
    private readonly ConditionalWeakTable<AudioClip, ClipSound> _sounds = new();
    private readonly List<ClipSound> _allSounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;

    public string Name => "raylib";

    public int Play(AudioClip clip, VoiceMix mix, bool loop)
    {
        var v = loop ? StartMusic(clip) : StartSound(clip);
        // Incremented before use, so the first handle is 1.
        v.Handle = ++_next;
        _voices[v.Handle] = v;
        // The mix is set before playback starts, so the first samples already have the right
        // volume, pitch and pan.
        Apply(v, mix);
        if (v.IsMusic) Rl.PlayMusicStream(v.Music);
        else Rl.PlaySound(v.Sound);
        return v.Handle;
    }

    public void SetMix(int voice, VoiceMix mix)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v, mix);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Release(v);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (v.IsMusic)
        {
            if (paused) Rl.PauseMusicStream(v.Music);
            else Rl.ResumeMusicStream(v.Music);
        }
        else
        {
            if (paused) Rl.PauseSound(v.Sound);
            else Rl.ResumeSound(v.Sound);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        // A paused voice still counts as playing, and a looping one plays until it is stopped.
        if (v.Paused || v.IsMusic) return true;
        // A sound alias reports playing from the next mixer pass on; count it as playing until then.
        return Rl.IsSoundPlaying(v.Sound) || v.Elapsed < 0.05f;
    }

    public float GetTime(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return 0f;
        // Raylib gives a position for music only; a one-shot's comes from the time Update has
        // added up, capped at the clip's length.
        return v.IsMusic ? Rl.GetMusicTimePlayed(v.Music) : Math.Min(v.Elapsed, v.Length);
    }

    public void Update(float realDeltaSeconds)
    {
        List<int>? ended = null;
        foreach (var v in _voices.Values)
        {
            // Raylib reports a paused sound as not playing, so without this skip a paused one-shot
            // would be taken for finished and released.
            if (v.Paused) continue;
            // Counted in clip time: 0.1 s at pitch 1.5 moves the voice on by 0.15 s.
            v.Elapsed += realDeltaSeconds * v.Pitch;
            if (v.IsMusic) Rl.UpdateMusicStream(v.Music);
            else if (v.Elapsed >= 0.05f && !Rl.IsSoundPlaying(v.Sound)) (ended ??= new()).Add(v.Handle);
        }
        if (ended is null) return;
        // Stop removes from the voice table, so it runs only after the loop over that table.
        foreach (int h in ended) Stop(h);
    }

    public void Dispose()
    {
        // Voices go first, because an alias plays from the sample data of the sound unloaded
        // below.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _allSounds) Rl.UnloadSound(s.Sound);
        _allSounds.Clear();
    }

    private Voice StartSound(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var cs))
        {
            cs = new ClipSound(LoadSound(clip));
            _sounds.Add(clip, cs);
            _allSounds.Add(cs);
        }
        return new Voice { Sound = Rl.LoadSoundAlias(cs.Sound), Length = clip.Length };
    }

    private static Sound LoadSound(AudioClip clip)
    {
        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.SampleFrames, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)clip.Channels, Data = data };
            // The sound converts and copies the samples into the device's format; the wave is not kept.
            return Rl.LoadSoundFromWave(wave);
        }
    }

    private static Voice StartMusic(AudioClip clip)
    {
        var wav = EncodeWav(clip);
        // Native memory, because the stream keeps the pointer after this method returns and the
        // collector may move a managed array.
        var native = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(native, wav.Length));
        // The stream reads the file from this memory while it plays; it is freed with the voice.
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Rl.LoadMusicStreamFromMemory((sbyte*)type, native, wav.Length);
        music.Looping = true;
        return new Voice { IsMusic = true, Music = music, MusicData = native, Length = clip.Length };
    }

    /// <summary>The clip as a 32-bit float WAV file.</summary>
    private static byte[] EncodeWav(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 4;
        // The header takes 44 bytes: 12 for RIFF, 24 for the format chunk, 8 for the data chunk's
        // head. The RIFF size leaves out its own first 8 bytes, hence 36 plus the data. One second
        // of stereo at 48000 Hz is 96000 samples, 384000 data bytes.
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s[0..]);
        BitConverter.TryWriteBytes(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BitConverter.TryWriteBytes(s[16..], 16);
        BitConverter.TryWriteBytes(s[20..], (short)3); // IEEE float
        BitConverter.TryWriteBytes(s[22..], (short)clip.Channels);
        BitConverter.TryWriteBytes(s[24..], clip.Frequency);
        BitConverter.TryWriteBytes(s[28..], clip.Frequency * clip.Channels * 4);
        BitConverter.TryWriteBytes(s[32..], (short)(clip.Channels * 4));
        BitConverter.TryWriteBytes(s[34..], (short)32);
        "data"u8.CopyTo(s[36..]);
        BitConverter.TryWriteBytes(s[40..], dataBytes);
        MemoryMarshal.AsBytes(samples).CopyTo(s[44..]);
        return bytes;
    }

    private static void Apply(Voice v, VoiceMix mix)
    {
        // Kept for Update, which scales elapsed time by it.
        v.Pitch = mix.Pitch;
        // Raylib pans from 0 (left) through 0.5 (centre) to 1 (right).
        float pan = Math.Clamp(mix.Pan * 0.5f + 0.5f, 0f, 1f);
        if (v.IsMusic)
        {
            Rl.SetMusicVolume(v.Music, mix.Volume);
            Rl.SetMusicPitch(v.Music, mix.Pitch);
            Rl.SetMusicPan(v.Music, pan);
        }
        else
        {
            Rl.SetSoundVolume(v.Sound, mix.Volume);
            Rl.SetSoundPitch(v.Sound, mix.Pitch);
            Rl.SetSoundPan(v.Sound, pan);
        }
    }

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Rl.StopMusicStream(v.Music);
            Rl.UnloadMusicStream(v.Music);
            // Freed only after the stream that reads from it is unloaded.
            NativeMemory.Free(v.MusicData);
        }
        else
        {
            Rl.StopSound(v.Sound);
            Rl.UnloadSoundAlias(v.Sound);
        }
    }

    private sealed class ClipSound(Sound sound)
    {
        public Sound Sound { get; } = sound;
    }

    /// <summary>
    /// IsMusic tells which half is filled: Music and MusicData, or Sound alone. A class, so that
    /// changes to Elapsed, Pitch and Paused reach the instance held in the table.
    /// </summary>
    private sealed class Voice
    {
        public int Handle { get; set; }
        public bool IsMusic { get; init; }
        public Sound Sound { get; init; }
        public Music Music { get; init; }
        public byte* MusicData { get; init; }
        public float Length { get; init; }
        public float Elapsed { get; set; }
        public float Pitch { get; set; } = 1f;
        public bool Paused { get; set; }
    }
}

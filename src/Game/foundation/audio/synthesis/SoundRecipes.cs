using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>
/// The game's sound content as data: every one-shot sound and music loop is a short recipe of voices
/// (oscillators with an envelope, glide, frequency modulation and a filter) and effects, rendered by
/// <see cref="Synthesizer"/>. Read from "Sounds/SoundRecipes.json" in the content folder.
/// </summary>
public sealed class SoundRecipeBook
{
    public int SampleRate { get; set; } = 44100;
    public List<SoundRecipe> Sounds { get; set; } = new();
    public List<MusicRecipe> Music { get; set; } = new();

    public const string ResourcePath = "Sounds/SoundRecipes.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt key in a recipe is an error, not a silently default value.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static SoundRecipeBook Parse(string json) =>
        JsonSerializer.Deserialize<SoundRecipeBook>(json, Options) ?? throw new JsonException("The sound book is empty.");

    public static SoundRecipeBook Load(string path) => Parse(File.ReadAllText(path));

    public SoundRecipe? FindSound(string name) => Sounds.Find(s => s.Name == name);

    public MusicRecipe? FindMusic(string name) => Music.Find(m => m.Name == name);
}

/// <summary>A one-shot sound: voices placed in time, effects, and the peak level it is scaled to.</summary>
public sealed class SoundRecipe
{
    public string Name { get; set; } = "";

    /// <summary>The peak after rendering, in decibels below full scale.</summary>
    public float Level { get; set; } = -3f;

    public List<VoiceRecipe> Voices { get; set; } = new();
    public EffectsRecipe? Effects { get; set; }
}

/// <summary>
/// A seamless music loop: a number of bars at a tempo, instruments (voice templates) and tracks that
/// play notes on them. Notes that ring past the end of the loop wrap to its start, and the effects
/// run round the loop, so the last sample leads into the first.
/// </summary>
public sealed class MusicRecipe
{
    public string Name { get; set; } = "";
    public float Bpm { get; set; } = 90f;
    public int Bars { get; set; } = 8;
    public int BeatsPerBar { get; set; } = 4;
    public float Level { get; set; } = -6f;
    public Dictionary<string, VoiceRecipe> Instruments { get; set; } = new();
    public List<TrackRecipe> Tracks { get; set; } = new();
    public EffectsRecipe? Effects { get; set; }
}

/// <summary>
/// One line of notes on an instrument. <see cref="Notes"/> holds "beat:pitch:length" or
/// "beat:pitch:length:velocity" tokens separated by blanks, beats counted from 0; chords join pitches
/// with "+" ("0:C3+E3+G3:4"). With <see cref="Repeat"/> the line repeats every that many beats.
/// </summary>
public sealed class TrackRecipe
{
    public string Instrument { get; set; } = "";
    public string Notes { get; set; } = "";
    public float Repeat { get; set; }
    public float Gain { get; set; } = 1f;
    public int Transpose { get; set; }
}

/// <summary>
/// One sounding note: a waveform ("sine", "triangle", "square", "saw", "noise") at a pitch with an
/// attack-decay-sustain-release envelope. Times are seconds.
/// </summary>
public sealed class VoiceRecipe
{
    public string Wave { get; set; } = "sine";

    /// <summary>Start of the note within the sound.</summary>
    public float At { get; set; }

    /// <summary>How long the note is held before its release.</summary>
    public float Length { get; set; } = 0.1f;

    /// <summary>The pitch as a note name ("A4", "F#3", "Bb2"); else <see cref="Freq"/>.</summary>
    public string? Note { get; set; }
    public float Freq { get; set; } = 440f;

    /// <summary>A frequency to glide to (exponentially, over <see cref="Glide"/>); 0 for none.</summary>
    public float FreqEnd { get; set; }

    /// <summary>A glide in semitones relative to the pitch (used when <see cref="FreqEnd"/> is 0).</summary>
    public float Bend { get; set; }

    /// <summary>Glide time; 0 means the held length.</summary>
    public float Glide { get; set; }

    public float Gain { get; set; } = 1f;
    public float Attack { get; set; } = 0.005f;
    public float Decay { get; set; } = 0.2f;
    public float Sustain { get; set; }
    public float Release { get; set; } = 0.05f;

    /// <summary>Extra copies of the wave at multiples of the pitch (harmonics, detuned unison); none means one at ratio 1.</summary>
    public List<PartialRecipe>? Partials { get; set; }

    public FmRecipe? Fm { get; set; }
    public VibratoRecipe? Vibrato { get; set; }
    public FilterRecipe? Filter { get; set; }

    /// <summary>Seed of the noise generator, so a render is the same every time.</summary>
    public int Seed { get; set; } = 1;
}

public sealed class PartialRecipe
{
    public float Ratio { get; set; } = 1f;
    public float Gain { get; set; } = 1f;

    /// <summary>An extra exponential fade of this partial (time constant in seconds); 0 for none.</summary>
    public float Decay { get; set; }
}

/// <summary>Phase modulation by a sine at <see cref="Ratio"/> times the pitch, its depth moving from <see cref="Index"/> to <see cref="IndexEnd"/> over <see cref="Time"/>.</summary>
public sealed class FmRecipe
{
    public float Ratio { get; set; } = 1f;
    public float Index { get; set; } = 1f;
    public float IndexEnd { get; set; }
    public float Time { get; set; } = 0.2f;
}

public sealed class VibratoRecipe
{
    public float Rate { get; set; } = 5f;
    public float Cents { get; set; } = 10f;
    public float Delay { get; set; }
}

/// <summary>A resonant filter ("lowpass", "highpass", "bandpass") whose cutoff may sweep to <see cref="CutoffEnd"/> over <see cref="Time"/>.</summary>
public sealed class FilterRecipe
{
    public string Type { get; set; } = "lowpass";
    public float Cutoff { get; set; } = 2000f;
    public float CutoffEnd { get; set; }
    public float Time { get; set; }
    public float Q { get; set; } = 0.707f;
}

public sealed class EffectsRecipe
{
    public DelayRecipe? Delay { get; set; }
    public ReverbRecipe? Reverb { get; set; }
}

public sealed class DelayRecipe
{
    public float Time { get; set; } = 0.25f;
    public float Feedback { get; set; } = 0.3f;
    public float Mix { get; set; } = 0.3f;
}

public sealed class ReverbRecipe
{
    public float Mix { get; set; } = 0.2f;

    /// <summary>0..1: how long the room rings.</summary>
    public float Size { get; set; } = 0.6f;

    /// <summary>0..1: how much the highs are damped in the tail.</summary>
    public float Damp { get; set; } = 0.4f;
}

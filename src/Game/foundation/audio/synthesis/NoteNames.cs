using System.Globalization;

namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>Note names to frequencies in equal temperament, A4 = 440 Hz.</summary>
public static class NoteNames
{
    /// <summary>"C4", "F#3", "Bb2": a letter, an optional sharp or flat, an octave (C4 is middle C).</summary>
    public static double ToFrequency(string note, int transpose = 0) => 440.0 * Math.Pow(2.0, (ToMidi(note) + transpose - 69) / 12.0);

    public static int ToMidi(string note)
    {
        if (string.IsNullOrEmpty(note)) throw new FormatException("An empty note name.");
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"\"{note}\" is not a note name."),
        };
        int i = 1;
        if (i < note.Length && note[i] == '#') { semitone++; i++; }
        else if (i < note.Length && note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"\"{note}\" has no octave.");
        return (octave + 1) * 12 + semitone;
    }
}

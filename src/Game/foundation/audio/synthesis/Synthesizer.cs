/*
 * Turns sound and music recipes into finished sample buffers: notes are summed into one buffer,
 * effects run over the mix, and the result is tidied and scaled to its level. Render sizes the
 * buffer from the voices and effect tails and trims what stays silent, while RenderLoop fixes the
 * length from bars and tempo and lets note tails wrap round to the start. Both go through
 * RenderVoice, which keeps the oscillator, envelope and filter state of a note in locals, so notes
 * do not influence each other. Normalize has to come last, because the steps before it change the
 * peak.
 */
using System.Globalization;

namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>
/// Renders sound recipes into mono float samples: band-limited oscillators and noise, envelopes,
/// glides, phase modulation, vibrato, resonant filters, echo and a small room. A render is
/// deterministic, and every clip is scaled so its peak sits at the recipe's level, below full scale.
/// </summary>
public sealed class Synthesizer
{
    /// <summary>
    /// Samples between two updates of the filter coefficients, about 0.36 ms at 44100 Hz. A larger
    /// block makes cutoff sweeps more stepped, a smaller one costs more calls to Set.
    /// </summary>
    private const int FilterBlock = 16;

    public Synthesizer(int sampleRate = 44100)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>A one-shot sound, as long as its voices and effect tails last (silence at the end trimmed).</summary>
    public SynthesizedClip Render(SoundRecipe recipe)
    {
        double end = 0;
        foreach (var v in recipe.Voices) end = Math.Max(end, v.At + v.Length + v.Release);
        // The reverb is fed by the delay's output, so the two tails add up instead of the longer
        // one winning.
        double tail = 0;
        if (recipe.Effects?.Delay is { } delay) tail += Echo.Tail(delay);
        if (recipe.Effects?.Reverb is { } reverb) tail += Room.Tail(reverb);
        // At least one sample, so a recipe without voices still gives TrimSilence a last element
        // to look at.
        var buffer = new float[Math.Max(1, (int)Math.Ceiling((end + tail) * SampleRate))];

        foreach (var v in recipe.Voices)
            RenderVoice(v, PitchOf(v, 0), v.At, v.Length, 1f, buffer, wrap: false, seedOffset: 0);
        ApplyEffects(recipe.Effects, buffer, loop: false);

        buffer = TrimSilence(buffer);
        Normalize(buffer, recipe.Level);
        return new SynthesizedClip(recipe.Name, SampleRate, buffer, loop: false);
    }

    /// <summary>A music loop of exactly its bars; the end runs seamlessly into the start.</summary>
    public SynthesizedClip RenderLoop(MusicRecipe recipe)
    {
        double secondsPerBeat = 60.0 / recipe.Bpm;
        double totalBeats = recipe.Bars * recipe.BeatsPerBar;
        // 4 bars of 4 beats at 120 bpm are 16 beats of 0.5 s, so 8 s or 352800 samples at 44100
        // Hz.
        var buffer = new float[(int)Math.Round(totalBeats * secondsPerBeat * SampleRate)];

        foreach (var track in recipe.Tracks)
        {
            if (!recipe.Instruments.TryGetValue(track.Instrument, out var instrument))
                throw new FormatException($"Music {recipe.Name}: no instrument \"{track.Instrument}\".");
            var notes = ParseNotes(track.Notes);
            int played = 0;
            // A positive Repeat lays the phrase down again every that many beats: 4 in a loop of
            // 16 beats gives offsets 0, 4, 8 and 12. Otherwise it plays once. The 1e-9 margin
            // keeps rounding in the summed offsets from adding a pass at the very end.
            double period = track.Repeat > 0 ? track.Repeat : totalBeats;
            for (double offset = 0; offset < totalBeats - 1e-9; offset += period)
            {
                foreach (var note in notes)
                {
                    double beat = offset + note.Beat;
                    // A note that would begin at or after the end is dropped; only the sound of
                    // notes begun inside the loop wraps round.
                    if (beat >= totalBeats - 1e-9) continue;
                    foreach (var pitch in note.Pitches)
                    {
                        double frequency = NoteNames.ToFrequency(pitch, track.Transpose);
                        RenderVoice(instrument, frequency, beat * secondsPerBeat, note.Length * secondsPerBeat, track.Gain * note.Velocity, buffer, wrap: true, seedOffset: played++);
                    }
                }
            }
        }

        ApplyEffects(recipe.Effects, buffer, loop: true);
        // Shifting the samples moves the peak, so this must precede Normalize.
        RemoveOffset(buffer);
        Normalize(buffer, recipe.Level);
        return new SynthesizedClip(recipe.Name, SampleRate, buffer, loop: true);
    }

    /// <summary>
    /// A non-empty note name wins over Freq. Transpose counts semitones, so 12 doubles the
    /// frequency.
    /// </summary>
    private static double PitchOf(VoiceRecipe v, int transpose) =>
        v.Note is { Length: > 0 } note ? NoteNames.ToFrequency(note, transpose) : v.Freq * Math.Pow(2.0, transpose / 12.0);

    /// <summary>Adds one note to <paramref name="buffer"/>; with <paramref name="wrap"/> samples past the end continue at the start.</summary>
    private void RenderVoice(VoiceRecipe v, double frequency, double start, double hold, float gain, float[] buffer, bool wrap, int seedOffset)
    {
        int sr = SampleRate;
        // The lower bounds keep the envelope's divisions away from zero and leave even an instant
        // attack or release a short ramp instead of a click.
        double attack = Math.Max(v.Attack, 0.0005), decay = Math.Max(v.Decay, 0.001), release = Math.Max(v.Release, 0.002);
        double sustain = Math.Clamp(v.Sustain, 0f, 1f);
        int count = (int)Math.Ceiling((hold + release) * sr);
        long first = (long)Math.Round(start * sr);
        var wave = WaveOf(v.Wave);

        // FreqEnd wins over Bend, which counts semitones from the start pitch: a Bend of 12 takes
        // 440 Hz to 880 Hz.
        double endFrequency = v.FreqEnd > 0 ? v.FreqEnd : v.Bend != 0 ? frequency * Math.Pow(2.0, v.Bend / 12.0) : frequency;
        double glide = v.Glide > 0 ? v.Glide : Math.Max(hold, 0.001);
        var partials = v.Partials is { Count: > 0 } list ? list : new List<PartialRecipe> { new() };
        var phases = new double[partials.Count];

        double modulatorPhase = 0;
        var filter = new Biquad();
        var filterKind = v.Filter is null ? FilterKind.Lowpass : FilterOf(v.Filter.Type);
        // Each note of a line gets its own noise, so repeated hits are not copies of each other.
        uint noise = (uint)((v.Seed + seedOffset * 7919) * 2654435761u) | 1u;
        // Negative means the release has not begun; the first sample past the hold sets it once.
        double releaseFrom = -1;

        for (int n = 0; n < count; n++)
        {
            double t = n / (double)sr;

            // Envelope: a rounded attack, exponential decay to the sustain level, exponential release.
            double level;
            if (t < hold)
            {
                if (t < attack) level = 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
                else if (t < attack + decay) level = sustain + (1 - sustain) * ExpFall((t - attack) / decay);
                else level = sustain;
            }
            else
            {
                // Falling from the level reached at the end of the hold avoids a jump when a note
                // ends during its attack or decay. A hold of 0 releases from 0, so such a note is
                // silent.
                if (releaseFrom < 0) releaseFrom = EnvelopeAt(hold, attack, decay, sustain);
                level = releaseFrom * ExpFall((t - hold) / release);
            }
            // The level is also 0 on the first sample of the attack, so zero alone must not end
            // the note. It stops only where the envelope cannot rise again: in the release, or
            // after a decay to a sustain of 0.
            if (level <= 0 && (t >= hold || (sustain == 0 && t >= attack + decay))) break;

            // Interpolates by ratio, so the pitch moves evenly to the ear: halfway from 440 to 880
            // Hz is about 622 Hz. After the glide time the end frequency holds.
            double f = endFrequency == frequency ? frequency : frequency * Math.Pow(endFrequency / frequency, Math.Min(t / glide, 1.0));
            if (v.Vibrato is { } vibrato && t >= vibrato.Delay)
            {
                // The vibrato grows to full depth over 0.2 s after its delay, so it does not set
                // in with a jolt.
                double depth = Math.Min((t - vibrato.Delay) / 0.2, 1.0) * vibrato.Cents;
                f *= Math.Pow(2.0, depth * Math.Sin(2 * Math.PI * vibrato.Rate * t) / 1200.0);
            }

            double modulation = 0;
            if (v.Fm is { } fm)
            {
                double index = fm.IndexEnd == fm.Index ? fm.Index : fm.Index + (fm.IndexEnd - fm.Index) * (1 - ExpFall(Math.Min(t / Math.Max(fm.Time, 0.001), 1.0)));
                // The index is in radians while phases count cycles, hence the division by 2π.
                modulation = index * Math.Sin(2 * Math.PI * modulatorPhase) / (2 * Math.PI);
                modulatorPhase += f * fm.Ratio / sr;
                modulatorPhase -= Math.Floor(modulatorPhase);
            }

            double sample = 0;
            for (int p = 0; p < partials.Count; p++)
            {
                var partial = partials[p];
                double increment = f * partial.Ratio / sr;
                // The increment is in cycles per sample, and from 0.5 up a partial would fold back
                // as a false lower tone. At 44100 Hz a ratio of 3 over 10000 Hz gives 0.68 and is
                // skipped.
                if (increment >= 0.5) continue;
                double value = wave == Wave.Noise ? NextNoise(ref noise) : Oscillate(wave, phases[p] + modulation, increment);
                double partialGain = partial.Gain;
                // Decay is a time constant in seconds: after that long the partial is at about 37%
                // of its gain.
                if (partial.Decay > 0) partialGain *= Math.Exp(-t / partial.Decay);
                sample += value * partialGain;
                phases[p] += increment;
                phases[p] -= Math.Floor(phases[p]);
            }

            if (v.Filter is { } filterRecipe)
            {
                // True at n = 0 as well, so the filter has its coefficients before its first
                // Process call.
                if (n % FilterBlock == 0)
                {
                    double cutoff = filterRecipe.Cutoff;
                    if (filterRecipe.CutoffEnd > 0)
                    {
                        double sweep = filterRecipe.Time > 0 ? filterRecipe.Time : Math.Max(hold, 0.001);
                        // The cutoff sweeps by ratio like the pitch glide: from 200 to 3200 Hz it
                        // passes 800 Hz halfway.
                        cutoff = filterRecipe.Cutoff * Math.Pow(filterRecipe.CutoffEnd / filterRecipe.Cutoff, Math.Min(t / sweep, 1.0));
                    }
                    filter.Set(filterKind, cutoff, filterRecipe.Q, sr);
                }
                sample = filter.Process(sample);
            }

            long index2 = first + n;
            // The remainder lets a tail longer than the loop go round more than once, adding to
            // what is there.
            if (wrap) index2 %= buffer.Length;
            else if (index2 >= buffer.Length) break;
            buffer[index2] += (float)(sample * level * v.Gain * gain);
        }
    }

    /// <summary>
    /// Repeats the attack, decay and sustain formulas of RenderVoice for a single moment. Change
    /// both together, or the release will start with a jump.
    /// </summary>
    private static double EnvelopeAt(double t, double attack, double decay, double sustain)
    {
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        if (t < attack + decay) return sustain + (1 - sustain) * ExpFall((t - attack) / decay);
        return sustain;
    }

    /// <summary>An exponential fall from 1 at x = 0 that reaches exactly 0 at x = 1.</summary>
    private static double ExpFall(double x)
    {
        if (x >= 1) return 0;
        const double k = 5.0;
        // Subtracting e^-5 and rescaling makes the curve meet 0 exactly, where a plain exponential
        // would leave a small step. At x = 0.5 it is already down to about 0.076.
        return (Math.Exp(-k * x) - Math.Exp(-k)) / (1 - Math.Exp(-k));
    }

    /// <summary>
    /// Phase is in cycles and may lie outside 0..1 once modulation is added, so it is wrapped
    /// first.
    /// </summary>
    private static double Oscillate(Wave wave, double phase, double increment)
    {
        double t = phase - Math.Floor(phase);
        switch (wave)
        {
            case Wave.Triangle:
                // The quarter-cycle shift makes the triangle start at 0 and rise, as the sine
                // does.
                double u = t + 0.25;
                u -= Math.Floor(u);
                return 1 - 4 * Math.Abs(u - 0.5);
            case Wave.Saw:
                // The saw drops at the wrap, so the correction is subtracted. At t = 0 it is -1,
                // which puts the sample at 0, the middle of the jump.
                return 2 * t - 1 - PolyBlep(t, increment);
            case Wave.Square:
                double s = t < 0.5 ? 1 : -1;
                double shifted = t + 0.5;
                shifted -= Math.Floor(shifted);
                // The square rises at the wrap and falls half a cycle later, so the first
                // correction is added and the shifted one subtracted.
                return s + PolyBlep(t, increment) - PolyBlep(shifted, increment);
            default:
                return Math.Sin(2 * Math.PI * t);
        }
    }

    /// <summary>The correction that takes the alias-making corner off a jump of a saw or square.</summary>
    private static double PolyBlep(double t, double dt)
    {
        // Only the sample on either side of a jump is changed: the correction climbs from 0 to 1
        // just before it and from -1 back to 0 just after.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>
    /// A xorshift step, scaled to -1..1. The state must not be 0, which would repeat forever;
    /// RenderVoice sets its lowest bit for that reason.
    /// </summary>
    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>
    /// New effect objects for each clip keep the tail of one render out of the next.
    /// </summary>
    private void ApplyEffects(EffectsRecipe? effects, float[] buffer, bool loop)
    {
        if (effects is null) return;
        if (effects.Delay is { } delay) Run(new Echo(delay, SampleRate).Process, buffer, loop);
        if (effects.Reverb is { } reverb) Run(new Room(reverb, SampleRate).Process, buffer, loop);
    }

    /// <summary>
    /// Runs an effect over the buffer. A loop is run round twice and the second round kept, so the
    /// tails at the end of the loop ring on into its start exactly as they do in playback.
    /// </summary>
    private static void Run(Func<float, float> effect, float[] buffer, bool loop)
    {
        if (loop)
        {
            foreach (float x in buffer) effect(x);
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] = effect(buffer[i]);
    }

    /// <summary>Cuts the tail once it has fallen 60 dB below the peak.</summary>
    private float[] TrimSilence(float[] buffer)
    {
        float peak = 0;
        foreach (float x in buffer) peak = Math.Max(peak, Math.Abs(x));
        // With the <= below, an all-silent buffer has a floor of 0 and shrinks to one sample.
        float floor = peak * 0.001f;
        int last = buffer.Length - 1;
        while (last > 0 && Math.Abs(buffer[last]) <= floor) last--;
        var trimmed = buffer.AsSpan(0, last + 1).ToArray();
        // The last few milliseconds fade to silence, so the clip never stops on a step.
        int fade = Math.Min(trimmed.Length, SampleRate * 3 / 1000);
        for (int i = 0; i < fade; i++) trimmed[trimmed.Length - 1 - i] *= i / (float)fade;
        return trimmed;
    }

    private static void RemoveOffset(float[] buffer)
    {
        double sum = 0;
        foreach (float x in buffer) sum += x;
        float mean = (float)(sum / buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    private static void Normalize(float[] buffer, float levelDecibels)
    {
        float peak = 0;
        foreach (float x in buffer) peak = Math.Max(peak, Math.Abs(x));
        // A silent buffer stays as it is, since there is no peak to divide by.
        if (peak <= 0) return;
        // The level is capped at -0.1 dB, a peak of about 0.989; -6 dB gives about 0.501. Quiet
        // mixes are raised as well as loud ones lowered.
        float target = MathF.Pow(10f, Math.Min(levelDecibels, -0.1f) / 20f);
        float scale = target / peak;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>
    /// Tokens are split at any white space, so a line may span several text lines. With pitches p
    /// and q, "4:p+q:2:0.5" starts both at beat 4 for 2 beats at half velocity; velocity defaults
    /// to 1.
    /// </summary>
    private static List<NoteEvent> ParseNotes(string text)
    {
        var notes = new List<NoteEvent>();
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            if (parts.Length is < 3 or > 4) throw new FormatException($"\"{token}\" is not beat:pitch:length[:velocity].");
            notes.Add(new NoteEvent(
                double.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture),
                parts[1].Split('+'),
                double.Parse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture),
                parts.Length == 4 ? float.Parse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture) : 1f));
        }
        return notes;
    }

    /// <summary>
    /// Names match exactly, case included; an unknown one throws and ends the whole render.
    /// </summary>
    private static Wave WaveOf(string name) => name switch
    {
        "sine" => Wave.Sine,
        "triangle" => Wave.Triangle,
        "square" => Wave.Square,
        "saw" => Wave.Saw,
        "noise" => Wave.Noise,
        _ => throw new FormatException($"\"{name}\" is not a wave (sine, triangle, square, saw, noise)."),
    };

    private static FilterKind FilterOf(string name) => name switch
    {
        "lowpass" => FilterKind.Lowpass,
        "highpass" => FilterKind.Highpass,
        "bandpass" => FilterKind.Bandpass,
        _ => throw new FormatException($"\"{name}\" is not a filter (lowpass, highpass, bandpass)."),
    };

    private enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
        Noise,
    }

    /// <summary>
    /// Beat counts from the start of the phrase, not of the loop; RenderLoop adds the repeat offset
    /// and converts beats to seconds.
    /// </summary>
    private readonly record struct NoteEvent(double Beat, string[] Pitches, double Length, float Velocity);
}

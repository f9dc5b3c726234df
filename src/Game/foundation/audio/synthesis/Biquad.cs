/*
 * Filters a signal one sample at a time with a second-order recursion. Set turns kind, cutoff and
 * resonance into coefficients, and Process applies them to the last two inputs and outputs. Set
 * leaves that history alone, so the cutoff can move mid-signal without a restart; until the first
 * Set, all coefficients are zero and the output is silent.
 */
namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>A two-pole resonant filter (the common audio-cookbook forms), set per block as its cutoff sweeps.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public void Set(FilterKind kind, double cutoff, double q, int sampleRate)
    {
        // The upper bound, 19845 Hz at 44100, keeps w below pi, so alpha stays positive.
        cutoff = Math.Clamp(cutoff, 10.0, sampleRate * 0.45);
        q = Math.Max(q, 0.1);
        double w = 2.0 * Math.PI * cutoff / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2.0 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.Highpass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            case FilterKind.Bandpass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
            default:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
        }
        // Dividing by a0 here spares Process a division per sample.
        double a0 = 1 + alpha;
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}

internal enum FilterKind
{
    Lowpass,
    Highpass,
    Bandpass,
}

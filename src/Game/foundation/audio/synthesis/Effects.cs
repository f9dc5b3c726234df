/*
 * Adds echo and room reverberation to a mono signal, one sample per Process call. Both classes
 * keep their past in circular buffers sized from the sample rate, so samples must arrive in order
 * and each signal needs its own instance. The static Tail methods estimate from the recipe alone
 * how long the sound rings on after its input ends.
 */
namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>A feedback echo.</summary>
internal sealed class Echo
{
    private readonly float[] _line;
    private readonly float _feedback, _mix;
    private int _index;

    public Echo(DelayRecipe recipe, int sampleRate)
    {
        // 0.25 s at 44100 Hz gives 11025 slots; at least one slot keeps the index and modulo valid
        // for a zero time.
        _line = new float[Math.Max(1, (int)Math.Round(recipe.Time * sampleRate))];
        _feedback = Math.Clamp(recipe.Feedback, 0f, 0.95f);
        _mix = recipe.Mix;
    }

    /// <summary>Seconds until the echoes have died away below -60 dB.</summary>
    public static float Tail(DelayRecipe recipe) =>
        recipe.Feedback <= 0.001f ? recipe.Time : recipe.Time * (1f + MathF.Log(0.001f) / MathF.Log(Math.Clamp(recipe.Feedback, 0.001f, 0.95f)));

    public float Process(float x)
    {
        // The slot is read before it is overwritten, so a sample returns exactly one buffer length
        // later.
        float delayed = _line[_index];
        _line[_index] = x + delayed * _feedback;
        _index = (_index + 1) % _line.Length;
        return x + delayed * _mix;
    }
}

/// <summary>A small mono room: parallel damped comb filters into two all-pass diffusers.</summary>
internal sealed class Room
{
    /// <summary>
    /// Lengths in samples at 44100 Hz, scaled to the actual rate by the constructor.
    /// </summary>
    private static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491 };
    private static readonly int[] AllPassTunings = { 556, 441 };

    private readonly float[][] _combs;
    private readonly float[] _combStore;
    private readonly int[] _combIndex;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassIndex;
    private readonly float _feedback, _damp, _mix;

    public Room(ReverbRecipe recipe, int sampleRate)
    {
        double scale = sampleRate / 44100.0;
        _combs = CombTunings.Select(t => new float[Math.Max(1, (int)(t * scale))]).ToArray();
        _combStore = new float[_combs.Length];
        _combIndex = new int[_combs.Length];
        _allPasses = AllPassTunings.Select(t => new float[Math.Max(1, (int)(t * scale))]).ToArray();
        _allPassIndex = new int[_allPasses.Length];
        // Maps size 0..1 to 0.7..0.98, below 1 so the combs die away.
        _feedback = 0.7f + 0.28f * Math.Clamp(recipe.Size, 0f, 1f);
        _damp = Math.Clamp(recipe.Damp, 0f, 1f) * 0.4f;
        _mix = recipe.Mix;
    }

    /// <summary>Seconds until the room has died away below -60 dB.</summary>
    public static float Tail(ReverbRecipe recipe)
    {
        // Must match the constructor's feedback formula; size 0.6 gives 0.868 and a tail of about
        // 1.55 s.
        float feedback = 0.7f + 0.28f * Math.Clamp(recipe.Size, 0f, 1f);
        return 1356f / 44100f * MathF.Log(0.001f) / MathF.Log(feedback) + 0.05f;
    }

    public float Process(float x)
    {
        float input = x * 0.03f;
        float wet = 0f;
        for (int c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            int i = _combIndex[c];
            float output = line[i];
            // A one-pole low-pass inside the loop, so highs fade faster with each pass.
            _combStore[c] = output * (1f - _damp) + _combStore[c] * _damp;
            line[i] = input + _combStore[c] * _feedback;
            _combIndex[c] = (i + 1) % line.Length;
            wet += output;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            int i = _allPassIndex[a];
            float buffered = line[i];
            // Stores the incoming wet value, so it must run before wet is replaced below.
            line[i] = wet + buffered * 0.5f;
            _allPassIndex[a] = (i + 1) % line.Length;
            wet = buffered - wet;
        }
        return x + wet * _mix;
    }
}

using Engine.Scenes;

namespace Units;

/// <summary>
/// The animation controller of a generated figure: float parameters and triggers by hashed name. A trigger
/// that starts a gesture (a worker's "Shake") holds it until its end trigger ("EndShake"); the figure's
/// <see cref="FigurePose"/> reads the "Move" blend and the gesture every frame and poses the limbs.
/// </summary>
public sealed class UnitAnimator : Component
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, string> _gestureStarts = new();
    private readonly HashSet<int> _gestureEnds = new();
    private readonly Dictionary<int, string> _names = new();

    /// <summary>The gesture held now, by the name of the trigger that started it; none while idle or walking.</summary>
    public string? Gesture { get; private set; }

    /// <summary>Seconds since the gesture started.</summary>
    public float GestureTime { get; set; }

    /// <summary>The name of the last trigger set, known or not.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>A stable hash of a parameter name (FNV-1a), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name) hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }

    /// <summary>Declares the gesture that <paramref name="start"/> begins and <paramref name="end"/> ends.</summary>
    public UnitAnimator AddGesture(string start, string end)
    {
        int startKey = StringToHash(start), endKey = StringToHash(end);
        _gestureStarts[startKey] = start;
        _gestureEnds.Add(endKey);
        _names[startKey] = start;
        _names[endKey] = end;
        return this;
    }

    public void SetFloat(int id, float value) => _floats[id] = value;

    public float GetFloat(int id) => _floats.GetValueOrDefault(id);

    public void SetTrigger(int id)
    {
        LastTrigger = _names.GetValueOrDefault(id, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_gestureStarts.TryGetValue(id, out var gesture))
        {
            Gesture = gesture;
            GestureTime = 0f;
        }
        else if (_gestureEnds.Contains(id))
        {
            Gesture = null;
        }
    }
}

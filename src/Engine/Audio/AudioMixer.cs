namespace Engine.Audio;

/// <summary>A group of the mixer: a volume in decibels that applies to every source routed to it and to its sub-groups.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The names from the master group down, joined by '/'.</summary>
    public string Path { get; }

    /// <summary>The group's own volume in decibels (an exposed parameter writes it).</summary>
    public float VolumeDecibels { get; internal set; }

    /// <summary>The linear gain of this group and every parent above it.</summary>
    public float EffectiveVolume
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= AudioMixer.DecibelsToLinear(g.VolumeDecibels);
            return gain;
        }
    }

    public override string ToString() => Path;
}

/// <summary>
/// Groups under one master group, with named volume parameters in decibels that the game sets and
/// reads by name. -80 dB and below is silence; 0 dB leaves the level as it is; +20 dB is the top.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, (AudioMixerGroup Group, float Default)> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public IEnumerable<string> ExposedParameters => _parameters.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> under <paramref name="parameter"/>, starting at <paramref name="decibels"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group, float decibels = 0f)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _parameters[parameter] = (group, ClampDb(decibels));
        group.VolumeDecibels = ClampDb(decibels);
    }

    /// <summary>Sets an exposed parameter (clamped to -80..20 dB); false when the mixer exposes no such name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.TryGetValue(name, out var p) || float.IsNaN(value)) return false;
        p.Group.VolumeDecibels = ClampDb(value);
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        if (!_parameters.TryGetValue(name, out var p)) return false;
        value = p.Group.VolumeDecibels;
        return true;
    }

    /// <summary>Puts an exposed parameter back to the value it was exposed with.</summary>
    public bool ClearFloat(string name)
    {
        if (!_parameters.TryGetValue(name, out var p)) return false;
        p.Group.VolumeDecibels = p.Default;
        return true;
    }

    /// <summary>The groups whose path contains <paramref name="subPath"/> ("Sounds" finds "Master/Sounds"), in the order they were added.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        _groups.Where(g => g.Path.Contains(subPath, StringComparison.Ordinal)).ToArray();

    /// <summary>The gain of a level in decibels; -80 dB and below is exactly 0.</summary>
    public static float DecibelsToLinear(float decibels) => decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>The level in decibels of a gain; 0.0001 and below give -80 dB.</summary>
    public static float LinearToDecibels(float linear) => linear <= 0.0001f ? MinDecibels : ClampDb(20f * MathF.Log10(linear));

    private static float ClampDb(float db) => Math.Clamp(db, MinDecibels, MaxDecibels);
}

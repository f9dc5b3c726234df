using Engine.Audio;

namespace Ravnix.Systems.Sounds;

/// <summary>
/// The mixer as content ("MainMixer"): its groups under the master group and the volumes it exposes
/// by name. <see cref="Build"/> makes the engine mixer from it.
/// <code>
/// { "Groups": [ { "Name": "Sounds" } ], "ExposedParameters": [ { "Name": "SoundVolume", "Group": "Sounds", "Decibels": 0 } ] }
/// </code>
/// </summary>
public sealed class AudioMixerAsset
{
    public string Name { get; set; } = SoundController.MAIN_MIXER_NAME;
    public List<GroupEntry> Groups { get; set; } = new();
    public List<ParameterEntry> ExposedParameters { get; set; } = new();

    /// <summary>A new mixer; a group whose parent is unknown sits under the master group, a parameter of an unknown group is left out.</summary>
    public AudioMixer Build()
    {
        var mixer = new AudioMixer(Name);
        var byName = new Dictionary<string, AudioMixerGroup>(StringComparer.Ordinal) { [mixer.Master.Name] = mixer.Master };
        foreach (var entry in Groups)
        {
            var parent = entry.Parent is { } p && byName.TryGetValue(p, out var found) ? found : mixer.Master;
            byName.TryAdd(entry.Name, mixer.AddGroup(entry.Name, parent));
        }
        foreach (var parameter in ExposedParameters)
            if (byName.TryGetValue(parameter.Group, out var group))
                mixer.ExposeVolume(parameter.Name, group, parameter.Decibels);
        return mixer;
    }

    public sealed class GroupEntry
    {
        public string Name { get; set; } = "";

        /// <summary>The name of an earlier group, or none for the master group.</summary>
        public string? Parent { get; set; }
    }

    public sealed class ParameterEntry
    {
        public string Name { get; set; } = "";
        public string Group { get; set; } = "";

        /// <summary>The level the mixer starts at, and goes back to when the parameter is cleared.</summary>
        public float Decibels { get; set; }
    }
}

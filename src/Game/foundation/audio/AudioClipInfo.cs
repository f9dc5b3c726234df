using System.Text.Json.Serialization;

namespace Ravnix.Systems.Sounds;

/// <summary>
/// A clip with the volume and pitch it plays at. <see cref="Clip"/> names the clip in the game's
/// sound content (a recipe of the sound book), which the audio layer turns into a playable clip.
/// </summary>
public sealed class AudioClipInfo
{
    [JsonInclude] public string Clip = "";
    [JsonInclude] public float volume = 1f;
    [JsonInclude] public float pitch = 1f;
}

public class AudioInfo
{
    [JsonInclude] public AudioClipInfo ClipInfo = new();
}

public sealed class SoundInfo : AudioInfo
{
    [JsonInclude] public SoundName Name;
}

public sealed class MusicInfo : AudioInfo
{
    [JsonInclude] public MusicName Name;
}

/// <summary>The sound table, loaded from "SoundInfoScriptable"; each name at most once.</summary>
public sealed class SoundInfoScriptable
{
    [JsonInclude] public List<SoundInfo> Sounds = new();
}

/// <summary>The music table, loaded from "MusicInfoScriptable"; each name at most once.</summary>
public sealed class MusicInfoScriptable
{
    [JsonInclude] public List<MusicInfo> Music = new();
}

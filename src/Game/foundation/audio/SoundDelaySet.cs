namespace Ravnix.Systems.Sounds;

/// <summary>When a rate-limited sound last played and how long it must rest before the next play (seconds of game time).</summary>
public sealed class SoundDelaySet
{
    public float LastPlayTime;
    public float PlayDelay;

    public SoundDelaySet(float playDelay, float lastPlayTime)
    {
        PlayDelay = playDelay;
        LastPlayTime = lastPlayTime;
    }
}

/// <summary>
/// The rate limit of one-shot sounds: one delay set per name (its delay fixed by the first request for
/// that name) and one default set shared by every globally limited request. A play is refused while
/// no more than the set's delay has passed since it last played.
/// </summary>
public sealed class SoundDelays
{
    public const float DefaultPlayDelay = 0.02f;

    private readonly float _defaultPlayDelay = DefaultPlayDelay;
    private readonly Dictionary<SoundName, SoundDelaySet> _soundDelaySets = new();

    public SoundDelaySet DefaultDelaySet { get; } = new(DefaultPlayDelay, 0f);

    /// <summary>The per-name limit; a delay of exactly 0 means the default 0.02 s.</summary>
    public bool TryPlayWithSoundDelay(SoundName name, float playDelay, float gameTime)
    {
        if (playDelay == 0f) playDelay = _defaultPlayDelay;
        if (!_soundDelaySets.TryGetValue(name, out var set))
        {
            set = new SoundDelaySet(playDelay, 0f);
            _soundDelaySets.Add(name, set);
        }
        return TrySetLastPLayTime(set, gameTime);
    }

    /// <summary>The limit shared by every name.</summary>
    public bool TryPlayWithGlobalDelay(float gameTime) => TrySetLastPLayTime(DefaultDelaySet, gameTime);

    /// <summary>Refuses while <c>PlayDelay >= gameTime - LastPlayTime</c>; otherwise records the play. A null set is the default set.</summary>
    public bool TrySetLastPLayTime(SoundDelaySet? set, float gameTime)
    {
        set ??= DefaultDelaySet;
        if (set.PlayDelay >= gameTime - set.LastPlayTime) return false;
        set.LastPlayTime = gameTime;
        return true;
    }

    /// <summary>What quitting clears: the shared set's last play; the per-name sets stay.</summary>
    public void ResetDefault() => DefaultDelaySet.LastPlayTime = 0f;
}

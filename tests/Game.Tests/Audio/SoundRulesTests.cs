/*
 * Tests the timing and volume rules of the sound system as plain calculations, without a runtime
 * or an audio backend. SoundDelays receives the current time with each request and remembers
 * earlier plays, so the order of calls within a test matters. SoundVolume is stateless and is
 * checked with tables of values.
 */
using Ravnix.Systems.Sounds;

namespace Game.Tests.Audio;

public class SoundRulesTests
{
    [Fact]
    public void Requests_closer_than_the_delay_play_once_and_the_first_request_fixes_a_names_delay()
    {
        var delays = new SoundDelays();
        // A delay of 0 means the default: 0.01 s later is refused, 0.04 s later is allowed.
        Assert.True(delays.TryPlayWithSoundDelay(SoundName.CollectMoney, 0f, 1.00f));
        Assert.False(delays.TryPlayWithSoundDelay(SoundName.CollectMoney, 0f, 1.01f));
        Assert.True(delays.TryPlayWithSoundDelay(SoundName.CollectMoney, 0f, 1.04f));

        // StationUpgrade asks for 0.1 s; a later request with another delay does not change it.
        Assert.True(delays.TryPlayWithSoundDelay(SoundName.StationUpgrade, 0.1f, 1.00f));
        // 0.05 s would satisfy the new delay of 0.01 but not the 0.1 fixed by the first request.
        Assert.False(delays.TryPlayWithSoundDelay(SoundName.StationUpgrade, 0.01f, 1.05f));
        Assert.True(delays.TryPlayWithSoundDelay(SoundName.StationUpgrade, 0.01f, 1.11f));

        // Exactly the delay apart is still too close; names do not limit each other.
        Assert.True(delays.TryPlayWithSoundDelay(SoundName.OnAddedStar, 0f, 2.5f));
        Assert.False(delays.TryPlayWithSoundDelay(SoundName.OnAddedStar, 0f, 2.52f));
        Assert.True(delays.TryPlayWithSoundDelay(SoundName.StationClick, 0f, 2.52f));
    }

    [Fact]
    public void The_global_limit_is_shared_by_every_name_and_stands_still_with_game_time()
    {
        var delays = new SoundDelays();
        // The last play time starts at 0, so a request at 0.01 already counts as too close.
        Assert.False(delays.TryPlayWithGlobalDelay(0.01f));
        Assert.True(delays.TryPlayWithGlobalDelay(0.5f));
        // A null set stands for the shared one, last played at 0.5: the same instant is refused
        // and 0.53 passes.
        Assert.False(delays.TrySetLastPLayTime(null, 0.5f));
        Assert.True(delays.TrySetLastPLayTime(null, 0.53f));
        delays.ResetDefault();
        Assert.Equal(0f, delays.DefaultDelaySet.LastPlayTime);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(0.00005f, -80f)]
    [InlineData(2f, 0f)]
    public void Volumes_become_decibels_clamped_between_minus_80_and_0(float volume, float decibels)
    {
        // The formula is 20 * log10(volume). 0.00005 would give about -86 and 2 about +6, so both
        // are clamped; 0 and below go straight to -80.
        Assert.Equal(decibels, SoundVolume.ToDecibels(volume), 3);
    }

    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-37.5f, 0.5f)]
    [InlineData(10f, 1f)]
    public void Mixer_levels_read_back_on_the_minus_80_to_5_scale(float decibels, float normalized)
    {
        // Computes (dB + 80) / 85, so -37.5 gives 42.5 / 85 = 0.5. This does not undo ToDecibels:
        // 0 dB reads back as about 0.94, not 1.
        Assert.Equal(normalized, SoundVolume.DecibelsToNormalized(decibels), 4);
    }
}

/*
 * Checks what an audio source asks of its backend: which voices start and end, and with what
 * volume and pan. Scene puts a silent backend into a new host's audio system before it creates the
 * source, so no sound device is involved. Stepping the host moves playback on and passes changed
 * settings to running voices. Tests read Voices for what still plays and History for every voice
 * that was started, including those that have ended.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// A mono clip at 1000 samples a second, so half a second is 500 samples and the length comes
    /// out exact for these durations.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(1000 * seconds)], 1, 1000);

    private static (HeadlessHost Host, SilentAudioBackend Backend, AudioSource Source) Scene()
    {
        var host = new HeadlessHost();
        var backend = new SilentAudioBackend();
        AudioSystem.Of(host.Runtime).SetBackend(backend);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        return (host, backend, source);
    }

    [Fact]
    public void A_clip_plays_for_its_length_over_its_pitch()
    {
        var (host, backend, source) = Scene();
        source.Clip = Clip(0.5f);
        // Double pitch halves the playing time to 0.25 seconds: still going after 0.2, over by
        // 0.3.
        source.Pitch = 2f;
        source.Play();
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Voices);
        Assert.Equal(2f, backend.History.Single().Mix.Pitch);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_play_restarts_it()
    {
        var (host, backend, source) = Scene();
        source.Clip = Clip(0.25f, "music");
        source.Loop = true;
        source.Play();
        host.StepSeconds(2f);
        Assert.True(source.IsPlaying);
        // Two seconds is eight passes of the clip, so the position must wrap instead of growing
        // with the time played.
        Assert.InRange(source.Time, 0f, 0.25f);
        // A second Play replaces the running voice: one is live, while the history holds both.
        source.Play();
        Assert.Single(backend.Voices);
        Assert.Equal(2, backend.History.Count);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.All(backend.History, v => Assert.True(v.Stopped));
    }

    [Fact]
    public void One_shots_overlap_and_mix_source_group_and_listener_volume()
    {
        var (host, backend, source) = Scene();
        var mixer = new AudioMixer();
        var sounds = mixer.AddGroup("Sounds");
        mixer.ExposeVolume("SoundVolume", sounds, -6.0206f);
        source.OutputAudioMixerGroup = sounds;
        source.Volume = 0.8f;
        AudioListener.Volume = 0.5f;

        // The volume given here applies to this shot alone. Source, shot, group and listener
        // multiply to 0.8 * 0.5 * 0.5 * 0.5 = 0.1, and the second shot, without its own factor,
        // gets 0.2.
        source.PlayOneShot(Clip(1f, "a"), 0.5f);
        source.PlayOneShot(Clip(1f, "b"));
        Assert.Equal(2, backend.Voices.Count);
        Assert.Equal(0.8f * 0.5f * 0.5f * 0.5f, backend.History[0].Mix.Volume, 4);
        Assert.Equal(0.8f * 0.5f * 0.5f, backend.History[1].Mix.Volume, 4);

        // Changes reach voices that already play.
        mixer.SetFloat("SoundVolume", AudioMixer.MinDecibels);
        // The new group volume is seen on the voices after a step.
        host.Step();
        Assert.All(backend.Voices, v => Assert.Equal(0f, v.Mix.Volume));
        source.Stop();
        // Stop ends the source's own clip but not its one-shots, which keep IsPlaying true.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Positional_sources_fade_with_distance_and_pan_to_the_side_they_are_on()
    {
        var (host, backend, source) = Scene();
        var ears = new GameObject("Ears");
        ears.AddComponent<AudioListener>();
        ears.Transform.Rotation = Engine.Core.Rotation.Euler(0, 90, 0); // facing +X: +Z is on its left
        source.Transform.Position = new Vector3(0, 0, 10);
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.MaxDistance = 50f;
        source.PlayOneShot(Clip(1f));
        var mix = backend.History[0].Mix;
        // The roll-off in force before Linear is chosen gives minimum distance over distance: 1 /
        // 10.
        Assert.Equal(0.1f, mix.Volume, 4);
        Assert.Equal(-1f, mix.Pan, 3);

        source.RolloffMode = AudioRolloffMode.Linear;
        // Half of the blend ignores position, so the pan is halved to -0.5. The volume is 0.5 +
        // 0.5 * (1 - 9 / 49), about 0.908, where 9 and 49 are measured from the minimum distance
        // of 1.
        source.SpatialBlend = 0.5f;
        host.Step();
        // Half positional: halfway between full volume and the linear fall-off at 10 of 50.
        Assert.Equal(0.5f + 0.5f * (1f - 9f / 49f), backend.Voices.Single().Mix.Volume, 4);
        Assert.Equal(-0.5f, backend.Voices.Single().Mix.Pan, 3);
    }

    [Fact]
    public void Disabling_a_source_stops_all_it_plays_and_pausing_holds_the_clock()
    {
        var (host, backend, source) = Scene();
        source.Clip = Clip(1f);
        source.Play();
        source.PlayOneShot(Clip(1f));
        AudioListener.Pause = true;
        // Twice the length of the clips, so both voices would be gone if the pause did not hold
        // their time at 0.
        host.StepSeconds(2f);
        Assert.Equal(2, backend.Voices.Count);
        Assert.All(backend.Voices, v => Assert.Equal(0f, v.Elapsed));
        AudioListener.Pause = false;
        // Unlike Stop, disabling ends the one-shot as well.
        source.Enabled = false;
        Assert.Empty(backend.Voices);
        Assert.False(source.IsPlaying);
        source.Play();
        // Still the two voices from before: Play on a disabled source starts nothing.
        Assert.Equal(2, backend.History.Count);
    }

    [Fact]
    public void Moving_to_another_backend_keeps_the_music_and_drops_the_one_shots()
    {
        var (_, first, source) = Scene();
        source.Clip = Clip(1f, "music");
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip(1f, "click"));
        var second = new SilentAudioBackend();
        // The source is not touched after the switch, so the looping music must be carried over by
        // the audio system. The one-shot ends with the old backend.
        AudioSystem.Of(source.Runtime).SetBackend(second);
        Assert.Empty(first.Voices);
        Assert.Equal("music", second.Voices.Single().Clip.Name);
        Assert.True(source.IsPlaying);
    }
}

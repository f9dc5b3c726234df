using Engine.Async;
using Engine.Scenes;

namespace Ravnix.Systems.Sounds;

/// <summary>
/// Plays its tracks in list order, round and round: each track plays for its clip's length of real
/// time (the time scale does not hold it), then the next one starts. Starts when created; the wait stops
/// when the component is disabled or destroyed. The log gets one line, when the first track starts: a line a
/// track would be a line every few seconds for as long as the game runs.
/// </summary>
public sealed class BackgroundMusicHelper : Component
{
    private List<MusicName> _raceNames = new();
    private int _currentTrackIndex;
    private CancellationTokenSource? _raceMusic;
    private bool _announced;

    /// <summary>The tracks, at least one; scene data.</summary>
    public List<MusicName> RaceNames
    {
        get => _raceNames;
        set => _raceNames = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void Awake() => PlayNextTrack();

    protected override void OnDisable() => CancellationSourceExtensions.CancelAndDispose(ref _raceMusic);

    public void PlayNextTrack()
    {
        if (_raceNames.Count == 0) return;
        if (!SoundController.IsInited)
        {
            // Made before the sound controller is set up: the first track waits for it instead of being skipped.
            WaitForSoundController(CancellationSourceExtensions.Renew(ref _raceMusic).Token).Forget();
            return;
        }
        var track = _raceNames[_currentTrackIndex];
        if (!_announced)
        {
            _announced = true;
            Runtime.Log.Info($"BackgroundMusicHelper: playing {string.Join(", ", _raceNames)} in turn, from {track}.");
        }
        SoundController.SetMusic(track);
        var source = CancellationSourceExtensions.Renew(ref _raceMusic);
        WaitForTrackToEnd(SoundController.GetAudioClipLength(track), source.Token).Forget();
        _currentTrackIndex = (_currentTrackIndex + 1) % _raceNames.Count;
    }

    private async Task WaitForSoundController(CancellationToken cancellationToken)
    {
        await Runtime.Async.WaitUntil(() => SoundController.IsInited, cancellationToken);
        PlayNextTrack();
    }

    private async Task WaitForTrackToEnd(float waitSeconds, CancellationToken cancellationToken)
    {
        await Runtime.Async.Delay(waitSeconds, realtime: true, cancellationToken);
        PlayNextTrack();
    }
}

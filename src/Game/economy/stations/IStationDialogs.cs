namespace Stations;

/// <summary>
/// The dialog lines a station plays when it is built, as the station asks for them: the dialogs and their window
/// sit above the economy, which only knows that a built station may have something to say.
/// </summary>
public interface IStationDialogs
{
    /// <summary>Plays the lines of the station kind just built, if it has any.</summary>
    void PlayBuiltLines(StationType type);
}

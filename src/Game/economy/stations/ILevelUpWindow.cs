namespace Stations;

/// <summary>The level-up window as the stations open it once the level bar has filled; the window itself is the user interface's.</summary>
public interface ILevelUpWindow
{
    /// <summary>Shows the window; <paramref name="onClosed"/> runs when the player closes it.</summary>
    void Open(Action onClosed);
}

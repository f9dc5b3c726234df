namespace Ravnix.UI;

/// <summary>The main screen, shown while the player is in the station world. Its counters and buttons come with the window toolkit.</summary>
public sealed class LevelUI : BaseUIBehaviour
{
}

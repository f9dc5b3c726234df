using OfflineAwardsSystem;

namespace Ravnix.UI;

/// <summary>The offline-earnings window. Its reward and buttons come with the window toolkit; it opens with the time away.</summary>
public sealed class OfflineAwardsUI : BaseUIBehaviour, IOfflineAwardView
{
    public double SecondsFromExit { get; private set; }
    public double MaximumSecondsFromExit { get; private set; }

    public void Show(double secondsFromExit, double maximumSecondsFromExit)
    {
        SecondsFromExit = secondsFromExit;
        MaximumSecondsFromExit = maximumSecondsFromExit;
        Show();
    }
}

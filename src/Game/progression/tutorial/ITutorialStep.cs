namespace TutorialSystem;

/// <summary>One hint of the tutorial, as the hint queue sees it.</summary>
public interface ITutorialStep
{
    /// <summary>The hint still makes sense now; the queue drops or hides it when this turns false.</summary>
    bool CanComplete { get; }

    /// <summary>The player did what the hint asks.</summary>
    bool IsComplete { get; }

    void Show();

    void Hide();
}

/// <summary>How many times over the life of the install one kind of hint may be shown.</summary>
public struct StepRepeating
{
    public StepRepeating(TutorialStepType stepType, int repeatingCount)
    {
        StepType = stepType;
        RepeatingCount = repeatingCount;
    }

    public TutorialStepType StepType { get; set; }

    public int RepeatingCount { get; set; }
}

/// <summary>The windows the hints look at, by what they are to the tutorial.</summary>
public enum TutorialWindow
{
    Upgrades,
    LevelUp,
    Expansion,
    DailyGift,
}

/// <summary>
/// What the tutorial needs to know of the windows, which stand a floor above it: the user interface implements and
/// binds it. <see cref="BlocksHints"/> holds while a window that no hint may cover is open, or the main screen is not shown.
/// </summary>
public interface ITutorialWindows
{
    bool BlocksHints { get; }

    bool IsShown(TutorialWindow window);

    void Hide(TutorialWindow window);
}

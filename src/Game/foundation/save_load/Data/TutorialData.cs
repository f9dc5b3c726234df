namespace Ravnix.SaveLoadSystem.Data;

/// <summary>The record "Tutorial": how often each kind of tutorial step has been completed.</summary>
public sealed class TutorialData : RootSaveData
{
    public List<TutorialStepData> Steps = new();
}

/// <summary>The count of one kind of tutorial step.</summary>
public sealed class TutorialStepData
{
    public TutorialStepType StepType;

    /// <summary>How often that step has been completed.</summary>
    public int StepsCompletedCount;

    public TutorialStepData(TutorialStepType stepType)
    {
        StepType = stepType;
    }

    // For reading a save file: the stored members replace these values.
    private TutorialStepData()
    {
    }

    public void Add() => StepsCompletedCount++;
}

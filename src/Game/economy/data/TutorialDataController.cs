using Engine.DI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

/// <summary>How many times each kind of tutorial step has been shown, kept in the "Tutorial" record; the counts survive stage resets.</summary>
public sealed class TutorialDataController
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;

    private List<TutorialStepData> _stepsData = new();

    public void Initialization()
    {
        var data = _saveLoadSystem.GetData<TutorialData>(SaveDataIds.TUTORIAL);
        if (data is not null) _stepsData = data.Steps;
    }

    /// <summary>The counter of that step kind; a missing one is appended, without a write.</summary>
    public TutorialStepData GetStepData(TutorialStepType stepType)
    {
        foreach (var step in _stepsData)
            if (step.StepType == stepType) return step;
        var created = new TutorialStepData(stepType);
        _stepsData.Add(created);
        return created;
    }

    public void AddStep(TutorialStepType stepType)
    {
        GetStepData(stepType).Add();
        Save();
    }

    public int GetStepCount(TutorialStepType stepType) => GetStepData(stepType).StepsCompletedCount;

    public void Save()
    {
        var data = _saveLoadSystem.GetData<TutorialData>(SaveDataIds.TUTORIAL);
        if (data is not null) data.Steps = _stepsData;
        _saveLoadSystem.Save<TutorialData>(SaveDataIds.TUTORIAL);
    }
}

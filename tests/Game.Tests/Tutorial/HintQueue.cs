using Engine.DI;
using Engine.Scenes;
using Game.Tests.Economy;
using TutorialSystem;

namespace Game.Tests.Tutorial;

/// <summary>A hint the test controls: whether it still makes sense, whether it is done, and how often it was shown and hidden.</summary>
internal class FakeStep : ITutorialStep
{
    public bool CanComplete { get; set; } = true;
    public bool IsComplete { get; set; }
    public int Shows { get; private set; }
    public int Hides { get; private set; }
    public bool OnScreen => Shows > Hides;

    /// <summary>The frame of the last show and of the last hide.</summary>
    public long ShownAt { get; private set; } = -1;
    public long HiddenAt { get; private set; } = -1;

    public Func<long>? Frame { get; set; }

    public void Show()
    {
        Shows++;
        ShownAt = Frame?.Invoke() ?? -1;
    }

    public void Hide()
    {
        Hides++;
        HiddenAt = Frame?.Invoke() ?? -1;
    }
}

/// <summary>A hint of a second kind, so the limits of two kinds can be told apart.</summary>
internal sealed class OtherFakeStep : FakeStep;

/// <summary>The windows as a test sets them: whether they hold the hints back, and which are shown.</summary>
internal sealed class FakeWindows : ITutorialWindows
{
    public bool BlocksHints { get; set; }
    public HashSet<TutorialWindow> Shown { get; } = new();
    public bool IsShown(TutorialWindow window) => Shown.Contains(window);
    public void Hide(TutorialWindow window) => Shown.Remove(window);
}

/// <summary>
/// The scene's hint queue over the economy's records on a headless host whose frames are the test's clock: the fake
/// hints are of kind ClaimProfit (<see cref="FakeStep"/>) and BuildStation (<see cref="OtherFakeStep"/>).
/// </summary>
internal sealed class HintQueue : IDisposable
{
    public const float Frame = 1f / 60f;

    public HintQueue(EconomyWorld? world = null, params StepRepeating[] limits)
    {
        World = world ?? new EconomyWorld().Start();
        Scope = World.Container.CreateChild();
        Scope.Bind<ITutorialWindows>().FromInstance(Windows);
        Scope.Build();
        Manager = Scope.InstantiateComponent<TutorialManager>(new GameObject("Tutorial"));
        Manager.AddStepPair(typeof(FakeStep), TutorialStepType.ClaimProfit);
        Manager.AddStepPair(typeof(OtherFakeStep), TutorialStepType.BuildStation);
        Manager._stepRepeatings.AddRange(limits.Length > 0 ? limits : [new StepRepeating(TutorialStepType.ClaimProfit, 5), new StepRepeating(TutorialStepType.BuildStation, 5)]);
    }

    public EconomyWorld World { get; }
    public DiContainer Scope { get; }
    public FakeWindows Windows { get; } = new();
    public TutorialManager Manager { get; }
    public long FrameCount => World.Host.Runtime.Clock.FrameCount;

    public T Step<T>() where T : FakeStep, new() => new() { Frame = () => FrameCount };

    /// <summary>Starts the loop when it is not running, asks for a new hint and runs until it is on screen.</summary>
    public T Shown<T>() where T : FakeStep, new()
    {
        if (!Manager.IsRunning) Manager.StartTutorial();
        var step = Step<T>();
        Manager.AddStepToQueue(step, 0.2f);
        Run(1f);
        Assert.True(step.OnScreen);
        return step;
    }

    public int Count(TutorialStepType kind) => World.Tutorial.GetStepCount(kind);

    public void Run(float seconds) => World.Host.StepSeconds(seconds, Frame);

    public void Dispose()
    {
        GameObject.Destroy(Manager.GameObject);
        World.Host.Step(Frame);
        Scope.Dispose();
        World.Dispose();
    }
}

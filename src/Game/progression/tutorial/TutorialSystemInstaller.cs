using Engine.DI;
using TutorialSystem;

namespace Installers;

/// <summary>Binds the stage scene's tutorial hint queue, so the steps and the gameplay states get it.</summary>
public sealed class TutorialSystemInstaller : Installer
{
    public TutorialManager? tutorialManager;

    public override void InstallBindings() => Container.Bind<TutorialManager>().FromInstance(SceneInstances.Required(tutorialManager, this));
}

/// <summary>Binds the stage scene's tutorial overlay and its pool of hands, which the hints show themselves with.</summary>
public sealed class TutorialOverlayInstaller : Installer
{
    public TutorialHighlighController? highlightController;
    public TutorialHandManager? handManager;

    public override void InstallBindings()
    {
        Container.Bind<TutorialHighlighController>().FromInstance(SceneInstances.Required(highlightController, this));
        Container.Bind<TutorialHandManager>().FromInstance(SceneInstances.Required(handManager, this));
    }
}

using Engine.DI;
using TutorialSystem;

namespace Installers;

/// <summary>Binds the stage scene's tutorial manager.</summary>
public sealed class TutorialSystemInstaller : Installer
{
    public TutorialManager? tutorialManager;

    public override void InstallBindings() => Container.Bind<TutorialManager>().FromInstance(SceneInstances.Required(tutorialManager, this));
}

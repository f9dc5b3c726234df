/*
 * Binds the scene's DialogManager instance in the container, passing it through
 * SceneInstances.Required with this installer.
 */
using DialogSystem;
using Engine.DI;

namespace Installers;

/// <summary>Binds the stage scene's dialog manager.</summary>
public sealed class DialogInstaller : Installer
{
    public DialogManager? dialogManager;

    public override void InstallBindings() => Container.Bind<DialogManager>().FromInstance(SceneInstances.Required(dialogManager, this));
}

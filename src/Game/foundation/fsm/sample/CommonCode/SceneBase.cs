using Engine.Scenes;
using Enviroment.Buildings;
using FSM;
using Heroes;

namespace CommonCode;

/// <summary>
/// The installer of the sample scene: binds its <see cref="buildingsManager"/> as the scene's single
/// buildings manager. While scenes have no injection container of their own, the installer also fills
/// the injected members of the scene's objects itself (<see cref="Inject"/>) with what it binds.
/// </summary>
public sealed class SceneBase : Component, IInjector
{
    public BuildingsManager buildingsManager = null!;

    public void Inject(object target)
    {
        switch (target)
        {
            case HeroesMachine heroes:
                heroes.Construct(this);
                heroes.Consruct(buildingsManager);
                break;
            case Machine machine:
                machine.Construct(this);
                break;
            case Build build:
                build.Construct(buildingsManager);
                break;
        }
    }
}

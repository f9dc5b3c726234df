using Engine.DI;
using RewardInvestorSystem;

namespace Installers;

/// <summary>Binds the stage's investor manager and the presenter behind the investor window, both scene instances.</summary>
public sealed class RewardInvestorInstaller : Installer
{
    public RewardInvestorManagerBase? rewardInvestorManager;
    public InvestorRenderer? investorRenderer;

    public override void InstallBindings()
    {
        Container.Bind<RewardInvestorManagerBase>().FromInstance(SceneInstances.Required(rewardInvestorManager, this));
        Container.Bind<InvestorRenderer>().FromInstance(SceneInstances.Required(investorRenderer, this));
    }
}

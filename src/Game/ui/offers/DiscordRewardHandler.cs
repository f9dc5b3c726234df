using Engine.DI;
using Engine.Scenes;
using GameResourcesSystem;
using Ravnix.QuorvelinExternals.Discord;

namespace Ravnix.UI;

/// <summary>
/// Pays the Discord join reward: the gems fly from the screen centre to the gems counter and are credited when
/// they arrive (also when the flight is cut short). Its collaborators are asked of the application-wide container
/// at every payment; while the fly-in is not there yet, the gems are credited at once, so a reward the manager has
/// marked paid is never lost.
/// </summary>
public sealed class DiscordRewardHandler : Component
{
    private ResourceAnimatorBase? _resourceAnimator;
    private ResourcesDataController? _resourcesDataController;

    protected override void Start() => DiscordEvents.OnReceiveReward += OnReceiveReward;

    protected override void OnDestroy() => DiscordEvents.OnReceiveReward -= OnReceiveReward;

    public void OnReceiveReward(int reward)
    {
        if (reward <= 0) return;
        GetControllers();
        var resources = _resourcesDataController;
        if (resources is null)
        {
            Runtime.Log.Error("DiscordRewardHandler: no resources to credit " + reward.ToString(System.Globalization.CultureInfo.InvariantCulture) + " gems to.");
            return;
        }
        if (_resourceAnimator is null || !_resourceAnimator.GameObject.ActiveInHierarchy)
        {
            resources.AddResource(Resource.Gems, reward);
            return;
        }
        var centre = Runtime.Platform.ScreenSize * 0.5f;
        int icons = Math.Clamp(reward, 0, ResourceAnimatorBase.MaxIcons);
        _resourceAnimator.Animate(centre, Resource.Gems, icons, () => resources.AddResource(Resource.Gems, reward));
    }

    /// <summary>Asks the application-wide container for the fly-in and the resources, afresh.</summary>
    public void GetControllers()
    {
        var container = Runtime.Services.Find<ProjectContext>()?.Container;
        _resourceAnimator = container?.TryResolve<ResourceAnimatorBase>();
        _resourcesDataController = container?.TryResolve<ResourcesDataController>();
    }

    /// <summary>Pays 11 gems the same way, for trying the fly-in by hand.</summary>
    public void TestOnReceiveReward() => OnReceiveReward(11);
}

using Engine.Scenes;

namespace Ravnix.QuorvelinExternals.CrossPromo;

/// <summary>Hears the reward of an install after a click and credits nothing: the offer only announces it.</summary>
public sealed class CrossPromoRewardHandler : Component
{
    protected override void Start() => CrossPromoEvents.OnReceiveReward += OnReceiveReward;

    protected override void OnDestroy() => CrossPromoEvents.OnReceiveReward -= OnReceiveReward;

    public void OnReceiveReward(int reward)
    {
    }
}

namespace Ravnix.QuorvelinExternals.CrossPromo;

/// <summary>
/// The cross-promotion window's tweens: its fades and moves start 0.5 s after it opens, the reward line waits
/// 0.5 s more, and each fade-out deactivates its own object as it ends.
/// </summary>
public sealed class CrossPromoWindowAnimation : OfferWindowAnimation
{
    protected override float ShowDelay => 0.5f;
    protected override float RewardPanelDelay => 0.5f;
    protected override bool DeactivateOnFadeEnd => true;
}

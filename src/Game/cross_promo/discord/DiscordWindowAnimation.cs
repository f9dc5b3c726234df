namespace Ravnix.QuorvelinExternals.Discord;

/// <summary>The Discord window's tweens: its fades and moves start 0.1 s after it opens.</summary>
public sealed class DiscordWindowAnimation : OfferWindowAnimation
{
    protected override float ShowDelay => 0.1f;
    protected override float RewardPanelDelay => 0f;
    protected override bool DeactivateOnFadeEnd => false;
}

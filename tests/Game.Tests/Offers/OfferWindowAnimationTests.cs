/*
 * Follows the tweens of both offer windows and of the decorations by stepping the host to chosen
 * moments and reading alpha, scale, position and angle there. The window tests begin with Open,
 * which returns at the moment the window has opened, and their step lengths add up from that
 * point. An open window sets the game's time scale to 0, so whatever still moves must run on real
 * time.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Ravnix.QuorvelinExternals;
using Ravnix.QuorvelinExternals.CrossPromo;
using Ravnix.QuorvelinExternals.Discord;

namespace Game.Tests.Offers;

/// <summary>The offer windows' tweens on real time while the game is frozen, their ends, and the decorations.</summary>
public sealed class OfferWindowAnimationTests
{
    /// <summary>
    /// Returns the world undisposed, and the caller takes ownership with a using declaration. Only
    /// one offer gets its config. A window that does not open in time fails here and not in the
    /// later checks.
    /// </summary>
    private static (OfferWorld World, OfferWindow Window) Open(string offer)
    {
        var world = new OfferWorld();
        if (offer == "discord") world.Core.remoteConfig.DiscordData = OfferWorld.DiscordPayload;
        else world.Core.remoteConfig.CrossPromoData = OfferWorld.CrossPromoPayload;
        world.Start();
        OfferWindow window = offer == "discord" ? world.DiscordWindow! : world.CrossPromoWindow!;
        window.Show(0f);
        Assert.True(world.StepUntilReal(() => window.IsOpen));
        return (world, window);
    }

    private static void Step(OfferWorld world, float seconds) => world.Host.StepSeconds(seconds);

    [Theory]
    [InlineData("discord", 0.1f)]
    [InlineData("crosspromo", 0.5f)]
    public void The_window_fades_and_settles_in_on_real_time_and_its_close_button_follows_the_fade_in(string offer, float showDelay)
    {
        var (world, window) = Open(offer);
        using var _ = world;
        var animation = window.windowAnimation!;
        Assert.Equal(0f, world.Runtime.Clock.TimeScale);
        // The fade itself lasts 0.1 s after the show delay, which makes 0.2 s for Discord and 0.6
        // s for the cross-promotion.
        Assert.Equal(showDelay + 0.1f, animation.FadeInSeconds, 3);
        Assert.Equal(0f, animation.content!.Alpha);
        // The rest positions must be read now, before the entrance moves the parts: halfway
        // through the fade the header stands above its place and the bottom below it.
        var headerRest = animation.header!.AnchoredPosition;
        var bottomRest = animation.bottom!.AnchoredPosition;

        Step(world, showDelay + 0.05f);
        Assert.InRange(animation.content.Alpha, 0.05f, 0.95f);
        Assert.True(animation.panel!.Transform.LocalScale.X > 1.01f);
        Assert.True(animation.header.AnchoredPosition.Y > headerRest.Y + 10f);
        Assert.True(animation.bottom.AnchoredPosition.Y < bottomRest.Y - 10f);
        // The items pop one after another: the last has barely begun.
        Assert.True(animation.bodyItems[^1].LocalScale.X < 0.9f);

        // This brings the time to 0.65 s after the show delay, when everything has to be in place.
        // Alphas and positions must match exactly, scales to three decimals.
        Step(world, 0.6f);
        Assert.Equal((1f, 1f), (animation.content.Alpha, animation.background!.Alpha));
        Assert.Equal(1f, animation.panel.Transform.LocalScale.X, 3);
        Assert.Equal((headerRest, bottomRest), (animation.header.AnchoredPosition, animation.bottom.AnchoredPosition));
        Assert.All(animation.bodyItems, item => Assert.Equal(1f, item.LocalScale.X, 3));
        Assert.Equal(1f, animation.rewardHolder!.Alpha);

        // The close button shows its delay (2 s) after the end of the fade-in.
        Step(world, animation.FadeInSeconds + 2f - (showDelay + 0.05f + 0.6f) - 0.1f);
        Assert.False(window.closeButton!.GameObject.ActiveSelf);
        Step(world, 0.2f);
        Assert.True(window.closeButton.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("discord")]
    [InlineData("crosspromo")]
    public void A_close_in_the_middle_of_the_show_stops_its_tweens_and_the_next_show_settles_everything_in_its_place(string offer)
    {
        var (world, window) = Open(offer);
        using var _ = world;
        var animation = window.windowAnimation!;
        var headerRest = animation.header!.AnchoredPosition;
        Step(world, animation.FadeInSeconds + 0.05f);
        window.Hide();
        Step(world, 0.2f);
        // The animation object is the tweens' target, so this finds leftovers of the interrupted
        // entrance as well as an unfinished fade-out.
        Assert.False(TweenManager.For(world.Runtime).IsTweening(animation));
        Assert.False(window.content!.ActiveSelf);
        Assert.Equal(0f, animation.content!.Alpha);

        // Shown again at once after a close: the close's fade-out must not hide the window that opens.
        window.Show(0f);
        Assert.True(world.StepUntilReal(() => window.IsOpen));
        window.Hide();
        window.Show(0f);
        Step(world, 1.5f);
        Assert.True(window.content.ActiveSelf);
        Assert.Equal(1f, animation.content.Alpha);
        // Compared with the place read at the first opening: a show that took the interrupted
        // position for its rest would drift a little with each early close.
        Assert.Equal(headerRest, animation.header.AnchoredPosition);
        Assert.All(animation.bodyItems, item => Assert.Equal(1f, item.LocalScale.X, 3));
    }

    [Theory]
    [InlineData("discord")]
    [InlineData("crosspromo")]
    public void Destroying_the_window_kills_every_tween_of_it_and_of_its_decorations(string offer)
    {
        var (world, window) = Open(offer);
        using var _ = world;
        Step(world, 0.55f);
        var tweens = TweenManager.For(world.Runtime);
        // Guards the final check: without running tweens beforehand, a count of zero after the
        // destruction would prove nothing.
        Assert.True(tweens.ActiveCount > 0);
        GameObject.Destroy(window.GameObject);
        world.Host.StepFrames(2);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void The_reward_sequence_bursts_sparks_and_shrinks_the_reward_line_in_its_second_second()
    {
        var (world, window) = Open("discord");
        using var _ = world;
        Step(world, 1f);
        DiscordEvents.HideDiscordWindow();
        // Times count from the hide call. At 0.9 s nothing has changed, at 1.1 s the sparks are
        // out, at 1.15 s the reward line is partly shrunk and faded, and at 2.15 s the window is
        // closed.
        Step(world, 0.9f);
        Assert.False(window.getRewardEffect!.ActiveSelf);
        Assert.Equal(1f, window.rewardHolder!.Alpha);
        Step(world, 0.2f);
        Assert.True(window.getRewardEffect.ActiveSelf);
        var burst = window.getRewardEffect.GetComponent<RewardBurst>()!;
        Assert.Equal(RewardBurst.Sparks, burst.Transform.ChildCount);
        Step(world, 0.05f);
        Assert.InRange(window.rewardHolder.Alpha, 0.01f, 0.99f);
        Assert.InRange(window.rewardHolder.Transform.LocalScale.Y, 0.01f, 0.99f);
        Step(world, 1f);
        Assert.False(window.IsOpen);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
        Assert.Equal(0f, window.rewardHolder.Alpha);
    }

    /// <summary>
    /// The first row pulses although the game is frozen. In the second the frozen game time never
    /// uses up the 0.5 s delay, so no pulse starts; in the third it does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0.5f, 1f, true)]
    public void A_pulse_runs_on_real_time_after_a_start_delay_of_game_time(float startDelay, float timeScale, bool pulses)
    {
        using var world = new OfferWorld().Start();
        world.Runtime.Clock.TimeScale = timeScale;
        var decoration = new GameObject(world.Runtime, "Decoration");
        decoration.SetActive(false);
        var scaler = decoration.AddComponent<UpDownScaler>();
        // Equal lower and upper bounds take the chance out of the start delay. The fields are set
        // while the object is inactive, so they hold when activation starts the pulse.
        scaler.randomStartTime = new Vector2(startDelay, startDelay);
        scaler.scaleAmplitude = new Vector3(0.5f);
        scaler.scaleTime = 1f;
        decoration.SetActive(true);
        Step(world, 1.25f);
        Assert.Equal(pulses, decoration.Transform.LocalScale.X > 1.05f);

        decoration.SetActive(false);
        // Disabling leaves the scale where the pulse had brought it, without a reset to 1, and no
        // tween may move it afterwards.
        var stopped = decoration.Transform.LocalScale;
        Step(world, 0.3f);
        Assert.Equal(stopped, decoration.Transform.LocalScale);
        Assert.False(decoration.Transform.IsTweening());
    }

    [Fact]
    public void A_rotator_turns_whole_turns_while_the_game_is_frozen_and_ends_its_pass_when_disabled()
    {
        using var world = new OfferWorld().Start();
        world.Runtime.Clock.TimeScale = 0f;
        var decoration = new GameObject(world.Runtime, "Decoration");
        decoration.SetActive(false);
        var rotator = decoration.AddComponent<Rotator>();
        rotator.time = new Vector2(1f, 1f);
        decoration.SetActive(true);
        // Brings the angle into the range from 0 up to 360, since % keeps the sign in C#: -270
        // becomes 90. A turn the wrong way would read about 270 and miss the range.
        float Turned() => ((decoration.Transform.LocalEulerAngles.Z % 360f) + 360f) % 360f;
        Step(world, 0.25f);
        Assert.InRange(Turned(), 60f, 120f);
        // One turn takes 1 s, so 0.25 s and 1.25 s both stand near 90 degrees, the second time in
        // the following pass.
        Step(world, 1f);
        Assert.InRange(Turned(), 60f, 120f);

        // Disabled a quarter into a pass: the pass ends its turn, and no other follows.
        decoration.SetActive(false);
        Step(world, 1f);
        float after = Turned();
        // A finished turn may land a rounding error to either side of zero, where just below reads
        // as nearly 360.
        Assert.True(after < 1f || after > 359f, after.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Step(world, 0.5f);
        Assert.Equal(after, Turned());
    }
}

/*
 * Runs the Discord offer in an OfferWorld from the level rise to the paid reward. Tests raise the
 * level, step the host, tap buttons by name and then read the window, links, events and save file,
 * whose clicked and rewardReceived flags decide whether a return pays. The reward event is static
 * and outlives a world, so a test that subscribes also removes its handler at the end.
 */
using Engine.Audio;
using Engine.Input;
using Ravnix.QuorvelinExternals;
using Ravnix.QuorvelinExternals.Discord;

namespace Game.Tests.Offers;

/// <summary>The Discord offer: its gates, its window's freeze and buttons, the join and the payment on the return.</summary>
public sealed class DiscordOfferTests
{
    private static OfferWorld World(string payload = OfferWorld.DiscordPayload, int level = 1)
    {
        var world = new OfferWorld();
        world.Core.remoteConfig.DiscordData = payload;
        world.Level = level;
        return world.Start();
    }

    /// <summary>
    /// The world starts at level 1. A jump straight to 7 opens the window too, so the level is a
    /// lower bound and need not be hit exactly.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void A_level_rise_opens_the_window_from_the_lowest_level_on(int risesTo, bool opens)
    {
        using var world = World();
        world.Level = risesTo;
        world.Host.StepSeconds(1.2f);
        // The show waits its delay of real time after the poll's check.
        world.Host.StepSeconds(0.8f);
        Assert.Equal(opens, world.DiscordWindow!.IsOpen);
        Assert.Equal(opens, world.Events.Names.Contains("discord_shown"));
    }

    [Fact]
    public void A_show_below_the_level_is_refused_with_its_reason()
    {
        using var world = World(level: 2);
        world.Discord!.TryShowDiscord(true);
        world.Host.StepSeconds(0.5f);
        Assert.Contains("QuorvelinDiscord: Discord offer is not ready (level).", world.Lines);
        Assert.False(world.DiscordWindow!.IsOpen);
    }

    [Fact]
    public void A_second_rise_within_the_time_between_shows_is_held_back()
    {
        using var world = World();
        world.Level = 3;
        // Long enough for the window to open and for its delayed close button to appear; an
        // earlier tap would find no button.
        world.Host.StepSeconds(4.5f);
        world.Pointer.Tap("DiscordUI close button");
        Assert.False(world.DiscordWindow!.IsOpen);
        world.Level = 4;
        world.Host.StepSeconds(2f);
        // Level 4 satisfies the level gate, so the logged reason must be the time since the last
        // show.
        Assert.Contains("QuorvelinDiscord: Discord offer is not ready (time).", world.Lines);
        Assert.False(world.DiscordWindow.IsOpen);
    }

    [Fact]
    public void The_open_window_freezes_the_game_and_shows_its_close_button_late_and_closing_sets_both_back_to_1()
    {
        using var world = World();
        // Time scale and volume start away from 1 so that the test can tell a reset to 1 from a
        // return to the earlier values: closing gives 1 and 1, not 2 and 0.4.
        world.Runtime.Clock.TimeScale = 2f;
        AudioSystem.Of(world.Runtime).ListenerVolume = 0.4f;
        world.Level = 3;
        world.Host.StepSeconds(1.9f);
        var window = world.DiscordWindow!;
        Assert.True(window.IsOpen);
        Assert.Equal(0f, world.Runtime.Clock.TimeScale);
        Assert.Equal(0f, AudioSystem.Of(world.Runtime).ListenerVolume);
        Assert.False(window.closeButton!.GameObject.ActiveSelf);
        // The time scale is 0 here, so the button can appear after this step just because its
        // delay runs on real time.
        world.Host.StepSeconds(2.3f);
        Assert.True(window.closeButton.GameObject.ActiveSelf);
        world.Pointer.Tap("DiscordUI close button");
        Assert.Equal((1f, 1f), (world.Runtime.Clock.TimeScale, AudioSystem.Of(world.Runtime).ListenerVolume));
        Assert.Equal(25, int.Parse(window.rewardText!.Content.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The way back after a join: the window regaining the focus, or (a browser that never took it) the close button,
    /// which comes back after its delay.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_join_opens_the_invitation_and_the_way_back_pays_once_and_closes_the_window(bool focusReturns)
    {
        using var world = World();
        var paid = new List<int>();
        // A local function gives equal delegates at subscribing and unsubscribing, so the later -=
        // finds the handler. Two separately written lambdas would not match.
        void Pay(int reward) => paid.Add(reward);
        DiscordEvents.OnReceiveReward += Pay;
        world.Level = 3;
        world.Host.StepSeconds(2f);
        world.Pointer.Tap(DiscordUI.JoinButtonName);

        var window = world.DiscordWindow!;
        Assert.Equal(["https://example.com/invite"], world.Runtime.Platform.OpenedLinks);
        // The join is saved before anything is paid. The pair clicked true and rewardReceived
        // false marks a payment still due, which the way back settles.
        Assert.Equal("""{"clicked":true,"rewardReceived":false}""", File.ReadAllText(world.DiscordFile));
        Assert.False(window.actionButton!.GameObject.ActiveSelf);
        Assert.False(window.closeButton!.GameObject.ActiveSelf);
        Assert.Empty(paid);

        if (focusReturns)
        {
            world.LeaveAndReturn();
        }
        else
        {
            // Without a return of the focus, the close button is the way back: it reappears after
            // its delay, and tapping it pays.
            world.Host.StepSeconds(2.1f);
            Assert.True(window.closeButton.GameObject.ActiveSelf);
            world.Pointer.Tap("DiscordUI close button");
        }
        Assert.Equal([25], paid);
        Assert.Equal("""{"clicked":true,"rewardReceived":true}""", File.ReadAllText(world.DiscordFile));
        // The whole sequence is compared, so a doubled or misplaced event fails as well as a
        // missing one.
        Assert.Equal(["discord_shown", "discord_join", "discord_reward"], world.Events.Names.Where(n => n.StartsWith("discord", StringComparison.Ordinal)));
        // Payment does not close the window at once; the reward sequence plays for about two
        // seconds first.
        world.Host.StepSeconds(2.2f);
        Assert.False(window.IsOpen);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);

        // With rewardReceived already true, another return must add nothing to the list.
        world.LeaveAndReturn();
        Assert.Equal([25], paid);
        DiscordEvents.OnReceiveReward -= Pay;
    }

    [Fact]
    public void A_reward_paid_while_no_handler_listens_is_kept_for_the_first_one()
    {
        using var world = new OfferWorld();
        // A save with a payment still due is settled by Start itself, without any window. As
        // nobody listens yet, the amount has to be held back.
        File.WriteAllText(world.DiscordFile, """{"clicked":true,"rewardReceived":false}""");
        world.Core.remoteConfig.DiscordData = OfferWorld.DiscordPayload;
        world.Start();
        Assert.Equal("""{"clicked":true,"rewardReceived":true}""", File.ReadAllText(world.DiscordFile));

        var paid = new List<int>();
        void Pay(int reward) => paid.Add(reward);
        DiscordEvents.OnReceiveReward += Pay;
        // Subscribing delivers the held 25 at once. The second subscription below leaves the list
        // at one entry, since the amount was handed out already.
        Assert.Equal([25], paid);
        DiscordEvents.OnReceiveReward -= Pay;
        DiscordEvents.OnReceiveReward += Pay;
        Assert.Equal([25], paid);
        DiscordEvents.OnReceiveReward -= Pay;
    }

    /// <summary>
    /// Broken text, JSON of the wrong shape and a plain JSON null, which parses without error but
    /// yields no data, must all count as invalid.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void An_unreadable_save_file_is_logged_kept_and_leaves_the_offer_off(string saved)
    {
        using var world = new OfferWorld();
        File.WriteAllText(world.DiscordFile, saved);
        world.Core.remoteConfig.DiscordData = OfferWorld.DiscordPayload;
        world.Start();
        // Level 5 would open the window with a readable save, so the closed window shows that the
        // offer is off.
        world.Level = 5;
        world.Host.StepSeconds(2f);
        Assert.Contains("Discord save file was invalid!", world.Lines);
        Assert.False(DiscordManager.Initialized);
        Assert.False(world.DiscordWindow!.IsOpen);
        Assert.Equal(saved, File.ReadAllText(world.DiscordFile));
    }

    /// <summary>
    /// The rows cover other schemes, a missing scheme and a space inside the host name.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("discord.gg/abc")]
    [InlineData("https://exa mple.com/x")]
    [InlineData("")]
    public void An_invitation_that_is_no_web_address_opens_nothing(string url)
    {
        using var world = World(OfferWorld.DiscordPayload.Replace("https://example.com/invite", url, StringComparison.Ordinal));
        world.Level = 3;
        world.Host.StepSeconds(2f);
        world.Pointer.Tap(DiscordUI.JoinButtonName);
        Assert.Empty(world.Runtime.Platform.OpenedLinks);
        // The way back still comes.
        world.Host.StepSeconds(2.1f);
        Assert.True(world.DiscordWindow!.closeButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Key_S_opens_the_window_only_after_the_developer_login()
    {
        // The world stays at level 1, below the offer's lowest level, so the key opens the window
        // past the level gate once it is unlocked.
        using var world = World();
        world.Pointer.PressKey(Key.S);
        world.Host.StepSeconds(0.3f);
        Assert.False(world.DiscordWindow!.IsOpen);

        OfferDeveloperKeys.Unlocked = true;
        world.Pointer.PressKey(Key.S);
        world.Host.StepSeconds(0.3f);
        Assert.True(world.DiscordWindow.IsOpen);
    }
}

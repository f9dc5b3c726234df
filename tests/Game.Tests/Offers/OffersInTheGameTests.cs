/*
 * Boots the whole game on a cached publisher configuration and checks that joining Discord pays
 * its reward in gems. WithCachedConfig makes the run and writes the configuration; the test then
 * calls Boot, which has to come after that write. One test follows a join from tap to payment, the
 * other starts with a join already saved as unpaid. Waiting in real time is needed while the
 * publisher layer comes up; the steps after that run on the host's frames.
 */
using Game.Tests.Boot;
using QuorvelinSpace;
using Ravnix.QuorvelinExternals.Discord;

namespace Game.Tests.Offers;

/// <summary>The offers in the whole game, with their payloads in the cached publisher configuration (no server).</summary>
public sealed class OffersInTheGameTests
{
    /// <summary>
    /// The reward of 25 is the number both tests count on.
    /// </summary>
    private const string StartOffer = """{"enabled":true,"showCloseButtonAfterTime":1,"showAfterLevel":0,"delayBetweenShows":60,"showAfterGameStart":true,"delayAfterStart":1,"delayBeforeShow":0,"discordUrl":"https://example.com/invite","reward":25}""";

    private static GameRun WithCachedConfig(string gameConfig)
    {
        // The file name depends on the platform version of the run, so the run has to exist before
        // the file can be written.
        var run = new GameRun();
        var name = QuorvelinRemoteConfig.ConfigName(QuorvelinConfig.gameId, run.Runtime.Platform.Version);
        File.WriteAllText(Path.Combine(run.Paths.PersistentDataPath, name), "{\"game_config\":" + gameConfig + "}");
        return run;
    }

    private static bool StepUntil(GameRun run, Func<bool> condition) => run.StepUntilInRealTime(condition);

    [Fact]
    public void Joining_and_coming_back_pays_the_gems_through_the_fly_in()
    {
        // The payload is serialised a second time because DiscordData holds JSON as an escaped
        // string, not as a nested object.
        using var run = WithCachedConfig("{\"DiscordData\":" + System.Text.Json.JsonSerializer.Serialize(StartOffer) + "}");
        run.Boot();
        var window = run.Runtime.Scenes.FindObject(nameof(DiscordUI))!.GetComponent<DiscordUI>()!;
        Assert.True(StepUntil(run, () => window.IsOpen), string.Join("\n", run.Messages.Entries.Select(e => e.Message)));
        var resources = run.Application!.Resolve<ResourcesDataController>();
        double before = resources.GetCount(Resource.Gems);

        new Engine.Hosting.PointerDriver(run.Host).Tap(DiscordUI.JoinButtonName);
        Assert.Equal(["https://example.com/invite"], run.Runtime.Platform.OpenedLinks);
        run.Runtime.SetFocus(false);
        run.Runtime.SetPaused(true);
        run.Host.Step();
        run.Runtime.SetPaused(false);
        run.Runtime.SetFocus(true);
        run.Host.StepSeconds(4f);

        // Compared with the count read before the tap, so gems the player already had do not
        // matter.
        Assert.Equal(before + 25, resources.GetCount(Resource.Gems));
        Assert.False(window.IsOpen);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void A_join_unpaid_when_the_game_closed_is_paid_at_the_next_start()
    {
        using var run = WithCachedConfig("{\"DiscordData\":" + System.Text.Json.JsonSerializer.Serialize(StartOffer) + "}");
        File.WriteAllText(Path.Combine(run.Paths.PersistentDataPath, DiscrodSaveLoadSystem.FileName), """{"clicked":true,"rewardReceived":false}""");
        run.Boot();
        var resources = run.Application!.Resolve<ResourcesDataController>();
        // The publisher layer comes up in real time (its server refuses); the payment follows, then the fly-in.
        Assert.True(StepUntil(run, () => resources.GetCount(Resource.Gems) >= 25));
        // The wait above ends at 25 or more; two further seconds would let a second payment show
        // before the exact check.
        run.Host.StepSeconds(2f);
        Assert.Equal(25, resources.GetCount(Resource.Gems));
        Assert.False(run.Runtime.Scenes.FindObject(nameof(DiscordUI))!.GetComponent<DiscordUI>()!.IsOpen);
    }
}

/*
 * Boots the whole game against a loopback address, lets it run and quit, then reads the analytics
 * file it left on disk. Unlike tests with an in-memory event list, this covers the path from
 * start-up through the publisher layer to the file, and compares the file with the state and log
 * of the same run.
 */
using System.Text.Json;
using Game.Tests.Boot;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

public class EventsFileInTheGameTests
{
    private static readonly string[] RecordKeys =
    [
        "level", "stage", "context", "app_ver", "device", "device_id", "device_idfa", "device_os", "source", "campaign", "creative",
        "tracker", "external_device_id", "source_app_id", "placement", "ad_network", "network_placement_id", "init_app_ver", "init_ts",
        "bundle_id", "play_time", "revenue", "install_store", "batch_mode",
    ];

    [Fact]
    public void A_run_of_the_game_leaves_an_events_file_whose_every_line_parses_with_the_record_in_order_and_no_id_in_the_log()
    {
        using var run = new GameRun();
        PublisherSettings.Of(run.Runtime).ServerUrl = "http://127.0.0.1:9";
        run.Boot();
        var core = QuorvelinManager.Of(run.Runtime);
        // The configuration's request fails in real time; the frames go on meanwhile.
        var until = DateTime.UtcNow.AddSeconds(20);
        // Stepping the host advances game time only, so the short sleep gives the request real
        // time to fail. The deadline turns a start-up that never finishes into a failed assertion
        // instead of a hang.
        while (!core.initialized && DateTime.UtcNow < until)
        {
            run.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(core.initialized);
        run.StepSeconds(21f);
        run.Quit();

        var path = Path.Combine(run.Paths.PersistentDataPath, "analytics", "events.jsonl");
        // A line that is not valid JSON throws here and fails the test.
        var lines = File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToArray();
        var names = lines.Select(l => l.GetProperty("event").GetString()).ToArray();
        // Only the first four events have a fixed order; the later names are just looked for
        // anywhere in the file.
        Assert.Equal(["app_start", "app_store", "fcm_token", "ads_timing_config"], names.Take(4));
        Assert.Contains("sdk_versions", names);
        Assert.Contains("ping", names);
        Assert.All(lines, l => Assert.Equal(RecordKeys, l.GetProperty("record").EnumerateObject().Select(p => p.Name)));
        Assert.All(lines, l => Assert.Equal(core.deviceId, l.GetProperty("record").GetProperty("device_id").GetString()));
        Assert.DoesNotContain(run.Messages.Entries, e => e.Message.Contains(core.deviceId, StringComparison.Ordinal));
    }
}

/*
 * Starts the publisher layer inside a PublisherWorld and reads the outcome from its Core, its
 * preferences, its backup file and its logged messages. Tests that look at the state before the
 * first frame make the runtime current and call Quorvelin.Init themselves; the others let the
 * world's Start do it. A restart of the same install is a second world built on the first one's
 * DataRoot, so preferences and backup are found there again. Work that ends some frames later is
 * awaited by stepping the host under a time limit.
 */
using System.Text.Json;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

/// <summary>
/// The layer's start on a desktop: the native side's answers, the identity keys of the install and their backup,
/// the start counter, the older keys, and the new session after a long absence.
/// </summary>
public sealed class StartUpIdentityTests
{
    /// <summary>
    /// The consent status is read on both sides of a single step: Init alone leaves it empty, and
    /// the next frame sets "Done". An answer given inside Init would fail the first check.
    /// </summary>
    [Fact]
    public void The_desktop_answers_consent_on_the_next_frame_and_has_no_advertising_id()
    {
        using var world = new PublisherWorld();
        world.Runtime.MakeCurrent();
        Quorvelin.Init();
        Assert.Equal("", world.Core.googleCMPPopupStatus);
        world.Host.Step();
        Assert.Equal("Done", world.Core.googleCMPPopupStatus);

        // The assert on StepUntil turns a timeout into a failure here, so the values below are
        // read only once initialization has ended.
        Assert.True(world.StepUntil(() => world.Core.initialized, TimeSpan.FromSeconds(20)));
        Assert.Equal("00000000-0000-0000-0000-000000000000", world.Core.deviceIDFA);
        Assert.Equal("desktop", world.Core.installStore);
        Assert.True(Guid.TryParse(world.Core.sessionId, out _));
        Assert.NotNull(world.Core.instance);
        Assert.Equal(QuorvelinManager.ObjectName, world.Core.instance!.Name);
    }

    [Fact]
    public void The_game_starts_the_layer_from_its_persistent_tree_and_plays_while_the_server_is_away()
    {
        using var run = new Game.Tests.Boot.GameRun();
        run.Boot();
        var core = QuorvelinManager.Of(run.Runtime);
        Assert.True(core.initStarted);
        Assert.Equal(QuorvelinManager.ObjectName, core.instance!.Name);
        Assert.Equal("[Application]", core.instance.Transform.Parent!.GameObject.Name);
        // The wait is bounded by wall-clock time rather than by a number of frames, and the short
        // sleep leaves time for work outside the frame loop. The loop also ends on timeout, so
        // initialized is asserted again after it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!core.initialized && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            run.Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(core.initialized);
        // Single demands exactly one such line: a start that never reported the failed request
        // would fail, and so would one that reported it twice.
        Assert.Single(run.Lines("Problem with getting 1st remote config."));
    }

    [Fact]
    public void A_fresh_install_counts_its_first_start_makes_a_device_id_and_writes_the_backup()
    {
        using var world = new PublisherWorld();
        world.Runtime.MakeCurrent();
        Quorvelin.Init();

        // No frame has been stepped yet, so everything read up to the StepUntil below must have
        // been written by Init itself.
        var prefs = world.Preferences;
        Assert.Equal(1, prefs.GetInt(QuorvelinManager.QUORVELIN_GAME_START_COUNT));
        Assert.True(prefs.HasKey(QuorvelinManager.FirstGameInstallTimeKey));
        // The key holds Unix time in whole seconds; five seconds either way leave room for a slow
        // start between the write and this read.
        Assert.InRange(prefs.GetInt(QuorvelinManager.FirstGameInstallTimeKey), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
        // The first start's version waits for the configuration, which may name another.
        Assert.False(prefs.HasKey(QuorvelinManager.FirstGameInstallVersionKey));
        var deviceId = prefs.GetString(QuorvelinManager.DeviceIdKey);
        Assert.True(Guid.TryParse(deviceId, out _));
        Assert.Equal(deviceId, world.Core.deviceId);

        // The names are compared as a sequence, so the backup's properties are pinned in number,
        // spelling and order. Adding or moving one means changing this list too.
        using (var backup = JsonDocument.Parse(File.ReadAllText(world.BackupPath)))
        {
            Assert.Equal(["deviceId", "source", "campaign", "creative", "tracker", "externalDeviceId", "sourceAppId", "offlineTime", "level", "stage", "trackingPopupShown", "registeredSKAD"],
                backup.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal(deviceId, backup.RootElement.GetProperty("deviceId").GetString());
        }

        Assert.True(world.StepUntil(() => world.Core.initialized, TimeSpan.FromSeconds(20)));
        // The version key was absent after Init and must be there once initialized is true,
        // holding the game's own version.
        Assert.Equal(global::Game.GameInfo.Version, prefs.GetString(QuorvelinManager.FirstGameInstallVersionKey));

        // No line of the log names the install's ids or the app token.
        var log = string.Join("\n", world.Messages.Entries.Select(e => e.Message + e.Exception));
        Assert.DoesNotContain(deviceId, log, StringComparison.Ordinal);
        Assert.DoesNotContain(world.Core.sessionId, log, StringComparison.Ordinal);
        Assert.DoesNotContain(PublisherSettings.DefaultAppToken, log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first world stays open to the end of the test, because its session id is still compared
    /// after the second start.
    /// </summary>
    [Fact]
    public void A_second_start_keeps_the_device_id_and_the_first_version_and_counts_on()
    {
        using var first = new PublisherWorld().Start();
        var deviceId = first.Core.deviceId;
        var installTime = first.Core.firstGameInstallTime;

        using var second = new PublisherWorld(first.Paths.DataRoot);
        // Set before Start, so that a second start that wrote the first-install version again
        // would leave 9.9.9 instead of the game's version.
        second.Runtime.Platform.Version = "9.9.9";
        second.Start();
        Assert.Equal(deviceId, second.Core.deviceId);
        Assert.Equal(2, second.Core.gameStartCount);
        Assert.Equal(installTime, second.Core.firstGameInstallTime);
        Assert.Equal(global::Game.GameInfo.Version, second.Core.firstGameInstallAppVersion);
        Assert.NotEqual(first.Core.sessionId, second.Core.sessionId);

        // A world made without a data root stands for a separate install. Its id must differ
        // although it runs on the same machine, which rules out an id derived from the machine
        // alone.
        using var otherInstall = new PublisherWorld().Start();
        Assert.NotEqual(deviceId, otherInstall.Core.deviceId);
    }

    /// <summary>
    /// Both entry points are tried after the first start. An Init that ran again would raise the
    /// start count from 1 to 2 or 3.
    /// </summary>
    [Fact]
    public void A_second_init_does_nothing()
    {
        using var world = new PublisherWorld();
        world.Runtime.MakeCurrent();
        Quorvelin.Init();
        var deviceId = world.Core.deviceId;
        Quorvelin.Init();
        QuorvelinManager.Init();
        Assert.Equal(1, world.Preferences.GetInt(QuorvelinManager.QUORVELIN_GAME_START_COUNT));
        Assert.Equal(deviceId, world.Core.deviceId);
    }

    [Fact]
    public void Wiped_preferences_get_the_identity_back_from_the_backup_and_kept_ones_ignore_it()
    {
        using var first = new PublisherWorld();
        // Campaign and level get values before the start, so that the backup has more than a
        // device id to give back.
        first.Preferences.SetString(QuorvelinManager.CampaignKey, "spring_campaign");
        first.Preferences.SetInt(QuorvelinManager.LevelKey, 7);
        first.Start();
        // The backup has to hold the current values before the preferences file is deleted, since
        // it is then the source they are restored from.
        QuorvelinManager.SaveSettings();
        var deviceId = first.Core.deviceId;

        File.Delete(first.Paths.PreferencesFile);
        using var wiped = new PublisherWorld(first.Paths.DataRoot).Start();
        Assert.Equal(deviceId, wiped.Core.deviceId);
        Assert.Equal("spring_campaign", wiped.Core.campaign);
        Assert.Equal(7, wiped.Preferences.GetInt(QuorvelinManager.LevelKey));

        // With the key still there the backup changes nothing.
        var backup = File.ReadAllText(first.BackupPath).Replace(deviceId, "another-id", StringComparison.Ordinal);
        // The file now names a different device than the preferences do. A start that preferred
        // the backup over an existing key would come up as "another-id".
        File.WriteAllText(first.BackupPath, backup);
        using var kept = new PublisherWorld(first.Paths.DataRoot).Start();
        Assert.Equal(deviceId, kept.Core.deviceId);
    }

    /// <summary>
    /// The cases fail at different depths: JSON cut off in the middle, valid JSON whose root is an
    /// array, and an object whose level is text instead of a number. After each one the start must
    /// still end with a device id that parses as a GUID.
    /// </summary>
    [Theory]
    [InlineData("{\"deviceId\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": \"seven\"}")]
    public void An_unreadable_backup_is_logged_and_the_start_goes_on(string text)
    {
        using var world = new PublisherWorld();
        File.WriteAllText(world.BackupPath, text);
        world.Start();
        Assert.True(Guid.TryParse(world.Core.deviceId, out _));
        // Only the prefix is compared, because the text after it differs with the kind of failure.
        Assert.Contains(world.Messages.Entries, e => e.Message.StartsWith("Error loading settings from JSON: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_older_first_start_keys_replace_the_new_ones_and_disappear()
    {
        using var world = new PublisherWorld();
        // Both the new and the old version key are filled, with different values, so the outcome
        // shows which one wins: "new" gives way to "0.0.1".
        world.Preferences.SetString(QuorvelinManager.FirstGameInstallVersionKey, "new");
        world.Preferences.SetString(QuorvelinManager.OldFirstGameInstallVersionKey, "0.0.1");
        world.Preferences.SetInt(QuorvelinManager.OldFirstGameInstallTimeKey, 1234567);
        world.Start();
        Assert.Equal("0.0.1", world.Preferences.GetString(QuorvelinManager.FirstGameInstallVersionKey));
        Assert.Equal(1234567, world.Preferences.GetInt(QuorvelinManager.FirstGameInstallTimeKey));
        Assert.False(world.Preferences.HasKey(QuorvelinManager.OldFirstGameInstallVersionKey));
        Assert.False(world.Preferences.HasKey(QuorvelinManager.OldFirstGameInstallTimeKey));
        Assert.Equal("0.0.1", world.Core.firstGameInstallAppVersion);
    }

    /// <summary>
    /// The limit is inclusive: 119 seconds keep the session and exactly 120 open a new one.
    /// </summary>
    [Theory]
    [InlineData(119, false)]
    [InlineData(120, true)]
    public void Coming_back_after_two_minutes_away_opens_a_new_session(int secondsAway, bool newSession)
    {
        using var world = new PublisherWorld().Start();
        var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // The delegate captures the local variable, so assigning now later moves the layer's clock
        // without setting it again.
        world.Core.utcNow = () => now;
        var session = world.Core.sessionId;

        world.Runtime.SetFocus(false);
        world.Host.Step();
        // The clock moves only after the loss of focus has been stepped. Leaving is thus seen at
        // 12:00:00 and the return at 12:01:59 or 12:02:00; moved earlier, the absence could
        // measure as zero.
        now = now.AddSeconds(secondsAway);
        world.Runtime.SetFocus(true);
        world.Host.Step();

        Assert.Equal(newSession, session != world.Core.sessionId);
    }
}

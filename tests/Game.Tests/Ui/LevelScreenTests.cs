/*
 * Plays stars, level-ups, balances and a level-gated button on a headless screen, where time moves
 * only when a test steps the host. A star goes in through the level system, is in flight until it
 * lands, and then fills the bars over stepped time before the progress controller raises its
 * release event. Tests that need the window to answer that event add a StationsController by hand;
 * the others write the progress fields themselves and refresh or show the view. Every test builds
 * and disposes its own ScreenWorld, so no level or balance carries over.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Economy;
using LevelSystems;
using Ravnix.UI;
using Stations;

namespace Game.Tests.Ui;

public sealed class LevelScreenTests
{
    /// <summary>
    /// Adds both rewards to every level, money first and gems second, even when an amount is 0, so
    /// tests can read RewardResources[0] as the money. The row (1, 250, 0) gives a target of one
    /// star, 250 money and 0 gems.
    /// </summary>
    private static PlayerLevelsConfigData Levels(params (int Target, double Money, double Gems)[] levels)
    {
        var config = new PlayerLevelsConfigData();
        foreach (var (target, money, gems) in levels)
            config.levelParams.Add(new LevelConfig { TargetStars = target, RewardResources = [new(Resource.Money, money), new(Resource.Gems, gems)] });
        return config;
    }

    [Fact]
    public void A_star_flies_then_the_back_and_front_bars_fill_and_only_then_the_level_up_is_released()
    {
        // Level 1 needs two stars and level 2 three, which is where "0/2" and later "0/3" come
        // from.
        using var world = new ScreenWorld(EconomyWorld.Levels(2, 3));
        var stations = new GameObject("Stations");
        // Kept inactive until the container has injected it, so that the controller is first
        // enabled with its dependencies in place.
        stations.SetActive(false);
        stations.AddComponent<StationsController>();
        world.Container.InjectGameObject(stations);
        stations.SetActive(true);
        var view = world.LevelUI.levelView!;
        Assert.Equal(("1", "0/2"), (view.levelText!.Content, view.starsText!.Content));

        var releases = new List<(float Back, float Front, int Stars, int Level)>();
        // The values are copied inside the event, so the list shows how far the bars and the
        // progress were at the release itself and not after the step that caused it.
        world.Progress.OnReadyShowLevelUp += () => releases.Add((view.backgroundProgressSlider!.Value, view.progressSlider!.Value, world.Progress.CurrentStars, world.Progress.CurrentLevel));

        world.Economy.LevelSystem.AddStar(StationType.SnackBar);
        Assert.Equal(1, world.Animator.PendingFlights);
        // Landing alone must release nothing: the front bar still stands at 0 until time is
        // stepped.
        Assert.True(world.Land());
        Assert.Empty(releases);
        Assert.Equal(0f, view.progressSlider!.Value);
        // 0.6 s is long enough for both bars to fill. One star of two gives 1 / 2 = 0.5 on each.
        world.Host.StepSeconds(0.6f);
        Assert.Equal([(0.5f, 0.5f, 1, 1)], releases);
        Assert.Equal("1/2", view.starsText.Content);
        Assert.False(world.LevelUp.IsShowed);

        // The second star completes the level: the bar fills up, then the view shows the next level from 0.
        world.Economy.LevelSystem.AddStar(StationType.SnackBar);
        Assert.True(world.Land());
        world.Host.StepSeconds(0.6f);
        // At this release the bars still stand full for level 1, while the progress already reads
        // 0 stars on level 2. A handler of the event therefore sees the new level, not the one
        // just completed.
        Assert.Equal((1f, 1f, 0, 2), releases[1]);
        // The stations controller answers the release of a completed level with the level-up window.
        Assert.True(world.LevelUp.IsShowed);
        // The texts change to the next level first; the bars need the further half second below to
        // be back at 0.
        Assert.Equal(("2", "0/3"), (view.levelText.Content, view.starsText.Content));
        world.Host.StepSeconds(0.5f);
        Assert.Equal((0f, 0f), (view.backgroundProgressSlider!.Value, view.progressSlider.Value));
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    [InlineData(0.35f)]
    public void A_star_soon_after_the_level_completing_star_still_opens_that_level_window_once(float apart)
    {
        using var world = new ScreenWorld(EconomyWorld.Levels(2, 3));
        var stations = new GameObject("Stations");
        // The same order as in the test above: inactive, add, inject, activate.
        stations.SetActive(false);
        stations.AddComponent<StationsController>();
        world.Container.InjectGameObject(stations);
        stations.SetActive(true);
        var view = world.LevelUI.levelView!;
        int shown = 0;
        // Counts panel openings that happen while the level-up window is up, so a second opening
        // of the window would make it 2.
        world.Menu.OnPanelShowed += () => shown += world.LevelUp.IsShowed ? 1 : 0;
        world.Economy.LevelSystem.AddStar(StationType.SnackBar);
        Assert.True(world.Land());
        world.Host.StepSeconds(0.6f);
        // Drops whatever was counted during the first star, which completes no level.
        shown = 0;

        // The level's last star, then another before the first one's bar has filled.
        world.Economy.LevelSystem.AddStar(StationType.SnackBar);
        // Even the longest gap, 0.35 s, is shorter than the 0.6 s these tests allow for a fill, so
        // the third star is added while the second is still being shown.
        world.Host.StepSeconds(apart);
        world.Economy.LevelSystem.AddStar(StationType.SnackBar);
        Assert.True(world.Land());
        world.Host.StepSeconds(1f);

        Assert.True(world.LevelUp.IsShowed);
        Assert.Equal(1, shown);
        Assert.NotNull(world.LevelUp.LevelParam);
        // Of three stars, two complete level 1 and the third counts towards level 2, so the text
        // is 1/3 and the bar a third full.
        Assert.Equal(("2", "1/3"), (view.levelText!.Content, view.starsText!.Content));
        Assert.Equal(1f / 3f, view.progressSlider!.Value, 3);
        // Nothing may stay queued, or the window could open again for a level already shown.
        Assert.Equal(0, world.Progress.LevelUpsToShow);
    }

    [Fact]
    public void A_level_without_a_star_target_shows_an_empty_bar()
    {
        // With a target of 0 the share 4 / 0 has no usable value: the text shows the raw pair and
        // the bar must stay at 0.
        using var world = new ScreenWorld(EconomyWorld.Levels(0));
        world.Progress.CurrentStars = 4;
        // The stars were written straight into the progress, so the view is told to refresh by
        // hand.
        world.LevelUI.levelView!.OnProressChanged();
        world.Host.StepSeconds(0.6f);
        Assert.Equal(("4/0", 0f), (world.LevelUI.levelView.starsText!.Content, world.LevelUI.levelView.progressSlider!.Value));
    }

    [Theory]
    [InlineData(false, true, 250)]
    [InlineData(true, true, 1250)]
    [InlineData(true, false, 0)]
    public void The_level_up_window_pays_the_completed_level_once_or_times_the_bonus_after_an_ad(bool bonus, bool adPays, double credited)
    {
        using var world = new ScreenWorld(Levels((1, 250, 0), (2, 40, 3)));
        world.Ads.Pays = adPays;
        // Being on level 2 means level 1 was just completed, so the window must offer the first
        // row's 250 and not the second row's 40.
        world.Progress.CurrentLevel = 2;
        var window = world.Menu.Show<LevelUpUI>()!;
        world.Host.StepSeconds(0.5f);

        Assert.Equal(250, window.LevelParam!.RewardResources[0].Count);
        // Only busy views are compared, as the list can hold idle ones too. The gem reward of 0
        // shows as FreeText.
        Assert.Equal(["250", ResourceView.FreeText], window.rewardResourcesReward!.Views.Where(v => v.IsBusy).Select(v => v.resourceCountText!.Content));
        // The bonus button shows the amount times five: 250 * 5 = 1250, written as 1.25k.
        Assert.Equal(["1.25k", ResourceView.FreeText], window.rewardResourcesRewardButtonX5!.Views.Where(v => v.IsBusy).Select(v => v.resourceCountText!.Content));
        Assert.Equal("x5", window.rewardBonusMultiplierText!.Content);

        var button = bonus ? window.buttonClaimBonus! : window.buttonClaim!;
        var finger = new Engine.Hosting.PointerDriver(world.Host);
        finger.Tap(button.Rect);
        // A second press while the window scales out takes nothing more.
        world.Host.Step();
        finger.Tap(button.Rect);
        // Keeps the highest number of items seen in the air at once. When nothing is paid no
        // flight is pending, the loop is skipped and it stays 0; otherwise it is 10, for 250 and
        // 1250 alike.
        int most = 0;
        while (world.Animator.PendingFlights > 0)
        {
            most = Math.Max(most, world.Animator.ResourceItems.Count);
            world.Host.Step();
        }
        world.Host.StepSeconds(0.5f);
        Assert.False(window.IsShowed);
        // A bonus press whose ad does not pay credits nothing, not even the plain 250.
        Assert.Equal((credited, 0d), (world.Money, world.Resources.GetCount(Resource.Gems)));
        Assert.Equal(credited > 0 ? 10 : 0, most);
        Assert.Equal(bonus ? ["rew_level_up_bonus"] : [], world.Ads.Requests);
    }

    [Fact]
    public void Levels_past_the_list_reuse_the_last_rewards_and_a_level_without_a_new_station_hides_the_renovation()
    {
        var stages = new StagesConfig();
        stages.stages.Add(new Stages.StageBalance());
        // The station opens at level 3, so only arriving at that level has a renovation to show.
        stages.stages[0].StationsConfig.stationBalances.Add(new StationBalance { StationType = StationType.Barber, Name = "Barber", NeedLevel = 3 });
        using var world = new ScreenWorld(Levels((1, 10, 0), (2, 20, 0)), stages);
        world.Ads.Available = false;

        world.Progress.CurrentLevel = 3;
        var window = world.Menu.Show<LevelUpUI>()!;
        // Level 3 means level 2 was completed, the last of the two rows, worth 20.
        Assert.Equal(20, window.LevelParam!.RewardResources[0].Count);
        Assert.True(window.renovationContainer!.ActiveSelf);
        Assert.Equal("Barber", window.renovationText!.Content);
        // The bonus needs an ad, so with none available its button is off.
        Assert.False(window.buttonClaimBonus!.Interactable);

        window.HideInstant();
        world.Progress.CurrentLevel = 9;
        world.Menu.Show<LevelUpUI>();
        // Level 9 points far past the two rows and falls back to the last one; no station needs
        // level 9, so the renovation is hidden.
        Assert.Equal(20, window.LevelParam!.RewardResources[0].Count);
        Assert.False(window.renovationContainer.ActiveSelf);
    }

    [Fact]
    public void A_balance_that_rises_pulses_its_counter_and_one_that_falls_only_changes_the_text()
    {
        using var world = new ScreenWorld();
        var pulse = world.LevelUI.moneyCounter!.GetComponent<ResourcePulseUI>()!;
        world.Resources.AddResource(Resource.Money, 1500);
        Assert.Equal(("1.5k", 1), (world.LevelUI.moneyCounter.countText!.Content, pulse.PulseCount));
        world.Resources.AddResource(Resource.Money, -500);
        // 1500 - 500 = 1000 changes the text to 1k, while the count stays at the one pulse from
        // the rise.
        Assert.Equal(("1k", 1), (world.LevelUI.moneyCounter.countText.Content, pulse.PulseCount));
    }

    [Fact]
    public void A_level_gated_button_is_hidden_then_refuses_with_the_unlock_toast_then_works_and_follows_level_ups()
    {
        using var world = new ScreenWorld();
        var blocker = world.LevelUI.dailyGiftBlocker!;
        var button = blocker.parentButton!;
        // From showedLevel the button is visible and from needLevel it works, so levels 3 and 4
        // are the refusing stretch between.
        blocker.showedLevel = 3;
        blocker.needLevel = 5;
        var toasts = new List<string>();
        blocker.notify = (_, text) => toasts.Add(text);
        int opened = 0;
        button.OnClick.AddListener(() => opened++);
        var finger = new Engine.Hosting.PointerDriver(world.Host);

        var states = new List<(bool Enabled, float Alpha, bool Interactable)>();
        foreach (int level in new[] { 2, 3, 4, 5 })
        {
            world.Progress.CurrentLevel = level;
            world.Progress.NextLevel();
            // Written again after NextLevel, so that the blocker reads exactly this round's level
            // whatever NextLevel did to it.
            world.Progress.CurrentLevel = level;
            blocker.OnLevelUp();
            states.Add((button.Enabled, blocker.canvasGroup!.Alpha, button.Interactable));
            if (level != 4) continue;
            // Hiding and showing the screen a few times must not multiply the toast.
            for (int i = 0; i < 3; i++)
            {
                world.LevelUI.HideInstant();
                world.LevelUI.Show();
            }
            world.Host.Step();
            finger.Tap(button.Rect);
        }
        Assert.Equal([(false, 0f, false), (true, 1f, false), (true, 1f, false), (true, 1f, true)], states);
        // One toast from one refused tap: a listener added again by each of the three shows would
        // have left more entries.
        Assert.Equal(["Unlocks\nlvl 5!"], toasts);
        Assert.Equal(0, opened);
        world.Host.Step();
        finger.Tap(button.Rect);
        Assert.Equal(1, opened);
    }
}

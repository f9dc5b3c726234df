/*
 * Checks how stars earned by stations turn into player stars and levels through LevelSystem. Most
 * tests call AddLevel with a level count of 1, so every call earns a station star, and then read
 * the player's progress. The default targets are 3, 5 and 8, and a level-up sets the stars back to
 * 0. The last class repeats the check in the started game with the shipped levels.
 */
namespace Game.Tests.Economy;

public sealed class PlayerLevelsTests
{
    [Theory]
    [InlineData(2, 1, 2)]
    [InlineData(3, 2, 0)]
    [InlineData(7, 2, 4)]
    [InlineData(8, 3, 0)]
    [InlineData(16, 4, 0)]
    [InlineData(24, 5, 0)]
    public void Station_stars_become_player_stars_and_levels_with_targets_3_5_8(int stationStars, int level, int stars)
    {
        using var world = new EconomyWorld().Start();
        // With 7 stars, 3 finish level 1 and the other 4 stay on level 2, short of its 5. With 24,
        // the first 16 finish three levels and the last 8 finish level 4, which reuses the final
        // target.
        for (int i = 0; i < stationStars; i++) world.Buildings.AddLevel(StationType.SnackBar, 1, 1000);

        Assert.Equal((level, stars), (world.Progress.CurrentLevel, world.Progress.CurrentStars));
    }

    [Fact]
    public void A_level_up_happens_inside_the_station_star_before_the_upgrade_is_written()
    {
        using var world = new EconomyWorld().Start();
        world.Progress.OnLevelUp += () => world.Journal.Add("OnLevelUp " + world.Progress.CurrentLevel);
        world.Buildings.OnUpgrade += s => world.Journal.Add("OnUpgrade");
        world.Buildings.AddLevel(StationType.SnackBar, 1, 10);
        // Two stars leave the player one short of the target of 3, so the next call is the one
        // that levels up.
        world.Buildings.AddLevel(StationType.SnackBar, 1, 10);
        world.Journal.Clear();

        world.Buildings.AddLevel(StationType.SnackBar, 1, 10);

        // The three progress writes are the star, the new level and the stars set to 0. The
        // building record follows them, so a level-up listener runs before the station's upgrade
        // is stored.
        Assert.Equal(
            ["write Progress", "write Progress", "write Progress", "OnLevelUp 2", "write Buildings", "log upgrade_building: SnackBar 4lvl", "OnUpgrade"],
            world.Journal.Entries);
    }

    [Fact]
    public void A_target_of_0_raises_the_level_on_the_next_star_by_one_only()
    {
        var assets = new FakeAssetProvider().With(Ravnix.Modules.AssetProvider.AssetPath.PlayerLevelsConfigData, EconomyWorld.Levels(0, 2));
        using var world = new EconomyWorld(assets: assets).Start();

        // The star is given directly, without a station. It meets the target of 0 and gives level
        // 2, whose target of 2 then stops any further rise.
        world.LevelSystem.AddStar(StationType.None);

        Assert.Equal((2, 0), (world.Progress.CurrentLevel, world.Progress.CurrentStars));
    }

    [Fact]
    public void Switching_the_level_system_off_and_on_again_still_counts_each_star_once()
    {
        using var world = new EconomyWorld().Start();
        // Fails if switching off leaves the old subscription in place, as the star would then
        // count twice.
        world.LevelSystemObject.SetActive(false);
        world.LevelSystemObject.SetActive(true);

        world.Buildings.AddLevel(StationType.SnackBar, 1, 10);

        Assert.Equal(1, world.Progress.CurrentStars);
    }

    [Fact]
    public void While_the_level_system_is_off_a_station_star_makes_no_player_star()
    {
        using var world = new EconomyWorld().Start();
        world.LevelSystemObject.SetActive(false);

        world.Buildings.AddLevel(StationType.SnackBar, 1, 10);

        Assert.Equal(0, world.Progress.CurrentStars);
    }

    [Theory]
    [InlineData(-3, 3)]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(3, 8)]
    [InlineData(40, 8)]
    public void Levels_are_looked_up_1_based_and_clamped_to_the_list(int level, int target)
    {
        // Levels below 1 use the first target and levels past the end use the last, so 40 gives 8.
        Assert.Equal(target, EconomyWorld.Levels(3, 5, 8).GetTargetStars(level));
    }
}

public sealed class StartedGamePlayerLevelsTests
{
    [Fact]
    public void In_the_started_game_a_station_star_is_a_player_star_counted_against_the_shipped_levels()
    {
        // Started without running a frame, so the start-up sequence (which runs with the start
        // scene) and the first stage load (whose end reports to the process-wide analytics counter)
        // stay out of it; the progress is initialised here instead.
        using var run = new Boot.GameRun();
        var application = Ravnix.Boot.GameApplication.Start(run.Runtime);
        var buildings = application.Resolve<GameBuildingsController>();
        var progress = application.Resolve<GameProgressController>();
        progress.Initialize();

        buildings.AddLevel(StationType.SnackBar, 1, 4);
        buildings.AddLevel(StationType.SnackBar, 1, 4);

        // The first star completes level 1 and the second counts towards level 2, so the shipped
        // target for level 1 must be met by a single star.
        Assert.Equal((2, 1), (progress.CurrentLevel, progress.CurrentStars));
    }
}

/*
 * Builds end-of-level widgets in code, steps a headless host through their timings and compares
 * text, buttons and money at chosen moments. The reward test uses WinScreen, which wires and
 * injects a whole screen in a ScreenWorld; the countdown needs just a canvas, a label and a bar.
 * The dots test boots a full GameRun instead, because it needs a real scene load. Sampling times
 * add up, so changing one wait moves the later checks too.
 */
using System.Numerics;
using Engine.Async;
using Engine.Scenes;
using Engine.UI;
using GameResourcesSystem;
using Ravnix.UI;
using Ravnix.UI.Kit;

namespace Game.Tests.Ui;

/// <summary>
/// The level-end screens and their widgets on the game's screen: the reward twins' late "No thanks", the
/// score that counts up and is credited, the revive countdown and the row of level dots.
/// </summary>
public sealed class EndScreenTests
{
    private static Button NewButton(string name, RectTransform parent)
    {
        var button = UiKit.Box(name, parent, Engine.Core.Color.White, catchesHits: true).GameObject.AddComponent<Button>();
        button.Rect.SizeDelta = new Vector2(200, 100);
        return button;
    }

    /// <summary>A win screen of the x3 kind on a canvas of its own, with its buttons and score counter, injected as the game would.</summary>
    private static (GetX3RewardWinUI Screen, Text Score) WinScreen(ScreenWorld world)
    {
        var root = new GameObject("End screen");
        // The root stays inactive until its fields are set and the container has injected it, so
        // the components start with their references in place.
        root.SetActive(false);
        var canvas = UiKit.Canvas(root, 25);
        var screen = root.AddComponent<GetX3RewardWinUI>();
        screen.continueButton = NewButton("Continue", canvas.Rect);
        screen.rewardButton = NewButton("Reward", canvas.Rect);
        screen.noThanksButton = NewButton("No thanks", canvas.Rect);
        var score = UiKit.Element("Score", canvas.Rect).GameObject.AddComponent<UILevelScore>();
        score.scoreText = UiKit.Label("Score text", canvas.Rect, "");
        score.scoreImage = score.scoreText.Rect;
        screen.score = score;
        world.Container.InjectGameObject(root);
        root.SetActive(true);
        world.Host.Step();
        return (screen, score.scoreText);
    }

    /// <summary>
    /// Both rows count towards 100 at first; the watched ad doubles what is shown and credited to
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 200)]
    public void A_reward_screen_offers_no_thanks_only_after_4_s_and_after_the_ad_continue_instead_while_its_score_counts_up_and_is_credited(bool watchesAd, double credited)
    {
        using var world = new ScreenWorld();
        var (screen, scoreText) = WinScreen(world);
        screen.Show();

        // 0.9 s falls inside the 1 s pause before the count, so the text is still 0.0.
        world.Host.StepSeconds(0.9f);
        Assert.Equal("0.0", scoreText.Content);
        Assert.False(screen.noThanksButton!.GameObject.ActiveSelf);
        Assert.False(screen.continueButton!.GameObject.ActiveSelf);
        // Counting from 0 after its 1 s pause, to 100 a second later.
        world.Host.StepSeconds(0.6f);
        Assert.InRange(float.Parse(scoreText.Content, System.Globalization.CultureInfo.InvariantCulture), 1f, 99f);
        // The ad is reported at about 1.5 s, in the middle of the count, so the running counter
        // has to end on the new total.
        if (watchesAd) screen.OnRewardedAdShown();
        world.Host.StepSeconds(1f);

        // This brings the clock to about 4.5 s, past the 4 s at which No thanks appears. With the
        // ad watched, Continue is shown and the other two are hidden.
        world.Host.StepSeconds(2f);
        Assert.Equal(!watchesAd, screen.noThanksButton.GameObject.ActiveSelf);
        Assert.Equal(watchesAd, screen.continueButton.GameObject.ActiveSelf);
        Assert.Equal(!watchesAd, screen.rewardButton!.GameObject.ActiveSelf);
        Assert.True(world.Land());
        Assert.Equal(credited.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), scoreText.Content);
        Assert.Equal(credited, world.Money);
    }

    [Fact]
    public void The_revive_countdown_reads_its_seconds_then_one_less_every_second_from_half_a_second_in_down_to_zero()
    {
        using var world = new ScreenWorld();
        var root = new GameObject("Revive");
        var canvas = UiKit.Canvas(root, 25);
        var timer = root.AddComponent<ReviveTimerUI>();
        timer.timerText = UiKit.Label("Seconds", canvas.Rect, "");
        timer.timerBar = UiKit.Box("Bar", canvas.Rect, Engine.Core.Color.White);
        timer.timerBar.Type = ImageType.Filled;
        world.Host.FrameTime = 0.05f;
        timer.StartTimer();

        var read = new List<string> { timer.timerText.Content };
        // Still 10 at 1.4 s, because the first drop comes at 1.5 s: half a second, then a full
        // one.
        world.Host.StepSeconds(1.4f);
        read.Add(timer.timerText.Content);
        // Sampling starts at about 1.55 s, one frame after a drop, and goes on in whole seconds,
        // which keeps each reading clear of the change: 9 at 1.55 s, 8 at 2.55 s, down to 0 at
        // 10.55 s.
        world.Host.StepSeconds(0.15f);
        for (int second = 0; second < 10; second++)
        {
            read.Add(timer.timerText.Content);
            world.Host.StepSeconds(1f);
        }
        world.Host.StepSeconds(2f);
        read.Add(timer.timerText.Content);
        Assert.Equal(["10", "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0", "0"], read);
        Assert.Equal(0f, timer.timerBar.FillAmount, 3);
    }

    [Fact]
    public void Seven_dots_of_100_wide_templates_stand_100_apart_centred_and_a_finished_scene_load_sets_them_inactive()
    {
        using var run = new Game.Tests.Boot.GameRun().Boot();
        // Builds a new dot under the given parent on each call; its width of 100 sets the spacing
        // checked below.
        static Template Dot(string name) => new(name, parent =>
        {
            var rt = RectTransform.Create(name, parent);
            rt.SizeDelta = new Vector2(100, 100);
            var view = rt.GameObject.AddComponent<LevelInProgressBarUI>();
            view.icon = rt.GameObject.AddComponent<Image>();
            return rt.GameObject;
        });
        var root = new GameObject("Dots");
        root.SetActive(false);
        // The row lives on over the load, as a widget of a screen of the persistent tree would.
        GameObject.DontDestroyOnLoad(root);
        var canvas = UiKit.Canvas(root, 25);
        var dots = UiKit.Element("Row", canvas.Rect).GameObject.AddComponent<LevelsProgressUI>();
        dots.commonLevelPrefab = Dot("Level dot");
        dots.lastLevelPrefab = Dot("Last level dot");
        run.Application!.InjectGameObject(root);
        root.SetActive(true);
        run.Host.Step();

        // Dot i of the seven stands at (i - 3) * 100, which puts index 3 in the centre.
        Assert.Equal([-300f, -200f, -100f, 0f, 100f, 200f, 300f], dots.levels.Select(d => RectTransform.Of(d.GameObject).AnchoredPosition.X));
        dots.levels[2].SetActive();
        dots.levels[5].SetCompleted();
        // The pulse marks an active dot, and its end tells the wait below that the load has reset
        // the row.
        Assert.True(dots.levels[2].IsPulsing);

        run.Application!.Resolve<GameProgressController>().ToCurrentStage();
        Assert.True(run.Host.StepUntil(() => !dots.levels[2].IsPulsing, 600));
        Assert.All(dots.levels, d => Assert.Null(d.icon!.Sprite));
        // Inactive here means a dot without a sprite; the row's own object stays on.
        Assert.True(dots.GameObject.ActiveSelf);
    }
}

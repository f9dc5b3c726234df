/*
 * Plays the quests panel end to end on a QuestWorld, whose catalogue nests chapters, then lines,
 * then quests. Each test earns progress through the resources or the orders, taps a card with a
 * simulated finger and steps the host, because cards, flights and captions only move on as frames
 * pass. It then compares what the panel shows with the balance and the stored task data. Live[0]
 * is read afresh after a claim, since the next quest takes its place.
 */
using Ravnix.UI;
using Stations;
using TasksSystem;
using static Game.Tests.Quests.QuestWorld;

namespace Game.Tests.Quests;

/// <summary>The quests panel of the main screen: claims through the finger, rewards through the fly-in, line rewards and the chapter caption.</summary>
public sealed class QuestsPanelTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(250, 10)]
    public void A_claimed_quest_flies_at_most_ten_icons_and_pays_its_reward_once(double reward, int icons)
    {
        // The 7 Money earned passes the target of 5, yet the card reads 5/5 because shown progress
        // stops at the target. Claiming spends nothing, so a reward of 250 ends at 257.
        using var world = new QuestWorld(Catalogue([[Money(5, reward), Money(500)]]));
        world.Screen.Resources.AddResource(Resource.Money, 7);
        var quest = world.Live[0];
        world.Screen.Host.StepSeconds(1);
        Assert.Equal("5/5", world.CardOf(quest).prgressText!.Content);

        var card = world.CardOf(quest);
        var finger = new Engine.Hosting.PointerDriver(world.Screen.Host);
        finger.Tap(card.buttonClaim!.Rect);
        // A second press while the card slides out claims nothing more.
        finger.Tap(card.buttonClaim!.Rect);
        int most = 0;
        // The peak number of icons is sampled before each step. While none has been seen the loop
        // keeps waiting for the launch, then runs until no flight is pending; 600 steps is the
        // limit, so a missing flight fails the test instead of hanging it.
        for (int i = 0; i < 600 && (most == 0 || world.Screen.Animator.PendingFlights > 0); i++)
        {
            most = Math.Max(most, world.Screen.Animator.ResourceItems.Count);
            world.Screen.Host.Step();
        }
        Assert.Equal(icons, most);
        Assert.True(world.Screen.Land());

        Assert.Equal(7 + reward, world.Screen.Money);
        Assert.True(world.Data.GetTaskData(0, 0, 0).IsClaimed);
        Assert.Equal("1", world.LiveIndices);
    }

    [Fact]
    public void A_reward_is_credited_even_when_its_flight_is_cut_short()
    {
        using var world = new QuestWorld(Catalogue([[Quest(TaskType.ServeVisitors, 1, reward: 40, resource: Resource.Gems), Money(500)]]));
        world.Orders.OnServedVisitor();
        world.Screen.Host.StepSeconds(1);
        new Engine.Hosting.PointerDriver(world.Screen.Host).Tap(world.CardOf(world.Live[0]).buttonClaim!.Rect);
        // No frame is stepped after the switch-off, so the 40 Gems must be credited by then
        // without any icon landing.
        world.Screen.Animator.GameObject.SetActive(false);
        Assert.Equal(40, world.Screen.Resources.GetCount(Resource.Gems));
    }

    [Fact]
    public void An_unfinished_worker_quest_shakes_its_card_and_opens_the_shop_at_that_station()
    {
        using var world = new QuestWorld(Catalogue([[Quest(TaskType.HireEmployee, 2, StationType.Barber)]]));
        (StationType, UpgradeType)? redirect = null;
        world.Screen.Economy.Upgrades.OnRedirect += (s, u) => redirect = (s, u);
        world.Press(world.Live[0]);
        Assert.True(world.Screen.Menu.IsShowed<UpgradesUI>());
        Assert.Equal((StationType.Barber, UpgradeType.AdditionalWorker), redirect);
        Assert.Single(world.Live);
        Assert.False(world.Data.GetTaskData(0, 0, 0).IsClaimed);
    }

    [Fact]
    public void A_finished_line_pays_its_reward_once_and_the_caption_follows_the_chapter()
    {
        // Chapter one is a single line of two quests, chapter two is two lines of one quest each.
        // The 2 Money added below meets both targets of the first line, so two presses finish it.
        using var world = new QuestWorld(Catalogue([[Money(1), Money(2)]], [[Money(3)], [Money(4)]]));
        var caption = world.Progress.chapterText!;
        Assert.Equal("Part 1/2", caption.Content);
        world.Screen.Resources.AddResource(Resource.Money, 2);
        world.Press(world.Live[0]);
        world.Press(world.Live[0]);
        Assert.True(world.Screen.Land());

        // The line's 7 gems, once; the cursor is on the next chapter already.
        Assert.Equal(7, world.Screen.Resources.GetCount(Resource.Gems));
        Assert.Equal("Part 2/2", caption.Content);
        // The caption has already moved on, but the line items still show chapter one's single
        // line; chapter two's pair appears only after ChapterChangeDelay, with 0.2 s of margin.
        Assert.Equal(1, world.Progress.taskLineItems.Count(r => r.IsBusy));
        world.Screen.Host.StepSeconds(TasksProgress.ChapterChangeDelay + 0.2f);
        Assert.Equal(2, world.Progress.taskLineItems.Count(r => r.IsBusy));

        // Showing the screen again must not pay the finished line a second time, so the Gems stay
        // at 7. The single index "0" means that one of chapter two's two lines is live.
        world.ShowScreen();
        Assert.True(world.Screen.Land());
        Assert.Equal(7, world.Screen.Resources.GetCount(Resource.Gems));
        Assert.Equal("0", world.LiveIndices);
    }
}

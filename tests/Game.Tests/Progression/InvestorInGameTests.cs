/*
 * Boots the whole game and follows an investor from his arrival to his payment or departure. The
 * constructor clears the intro dialog and the hints, FirstInvestor raises the player to level 2
 * and waits out the cooldown, and TapInvestor opens his window by a tap in the world; a test needs
 * them in that order. The tests then step game time and compare the money balance before and after
 * the window is claimed or closed.
 */
using Engine.Hosting;
using Game.Tests.Boot;
using Game.Tests.Ui;
using Ravnix.Modules.AssetProvider;
using Ravnix.UI;
using RewardInvestorSystem;
using Rewards;
using Stations;
using WorldUISystem;

namespace Game.Tests.Progression;

/// <summary>The investor in the running game: when he comes, where, what he offers, and his window pressed through the real input path.</summary>
public sealed class InvestorInGameTests : IDisposable
{
    private readonly GameRun _run = new GameRun().Boot();

    public InvestorInGameTests()
    {
        // The intro has to be played through first, and the assertion stops the test here if it
        // was not.
        Assert.True(DialogTaps.PlayThrough(_run.Host, Menu.GetPanel<DialogUI>()!));
        // The level-up to 2 brings the Gift button's hint, whose dim would take the taps on the investor.
        _run.WithoutHints();
        // The waits below bracket their deadlines with at least half a second on each side, which
        // is several frames at this frame length.
        _run.Host.FrameTime = 0.1f;
    }

    public void Dispose() => _run.Dispose();

    private MenuUI Menu => _run.Application!.Resolve<MenuUI>();
    private InvestorUI Window => Menu.GetPanel<InvestorUI>()!;
    /// <summary>
    /// The manager's field has the base type; the cast gives access to Rewards. It is meant for use
    /// once the stage exists.
    /// </summary>
    private Investor Investor => (Investor)Manager.investor!;
    private RewardInvestorManagerBase Manager => _run.Stage!.Resolve<RewardInvestorManagerBase>();
    private InvestorRenderer Presenter => _run.Stage!.Resolve<InvestorRenderer>();
    private double Money => _run.Application!.Resolve<ResourcesDataController>().GetCount(Resource.Money);

    /// <summary>Raises the player to level 2 with the snack bar built, and waits out the first cooldown.</summary>
    private void FirstInvestor()
    {
        var buildings = _run.Application!.Resolve<GameBuildingsController>();
        // Built before the level-up, so a station worth is already there when the offer is made.
        buildings.GetStationData(StationType.SnackBar).IsBuilded = true;
        Assert.False(Manager.IsWaiting);
        _run.Application!.Resolve<GameProgressController>().NextLevel();
        Assert.True(Manager.IsWaiting);
        // 119.5 s and then 1 s more put the two checks on either side of the 120 s cooldown.
        _run.StepSeconds(119.5f);
        Assert.False(Investor.IsBusy);
        _run.StepSeconds(1f);
        Assert.True(Investor.IsBusy);
    }

    /// <summary>
    /// Uses up about one second of his thirty-second stay, or half a second more when the prompt
    /// has to be closed, which matters to tests that time his departure.
    /// </summary>
    private void TapInvestor()
    {
        // Past 180 s of play the rating prompt stands over the town; a player closes it first.
        if (_run.Host.Runtime.Scenes.FindObject(Ravnix.Features.RatePopup.CustomRatePopupUI.TemplateName) is not null)
        {
            new PointerDriver(_run.Host).PressKey(Engine.Input.Key.Escape);
            _run.StepSeconds(0.5f);
        }
        var camera = _run.Stage!.Resolve<CameraController>();
        camera.SetCameraPosition(Investor.Transform.Position, 0.3f);
        // The camera needs time to settle before the world position is turned into a tap on the
        // screen.
        _run.StepSeconds(0.5f);
        new PointerDriver(_run.Host).TapWorld(Investor.Transform.Position + new System.Numerics.Vector3(0, 1.3f, 0));
        _run.StepSeconds(0.5f);
    }

    [Fact]
    public void At_level_two_he_comes_after_two_minutes_near_the_camera_offers_a_station_worth_and_pays_it_when_claimed()
    {
        // Longer than the cooldown, so his absence shows that the wait does not run at level 1. It
        // also takes play time past 180 s, which brings up the prompt that TapInvestor closes.
        _run.StepSeconds(150f);
        Assert.False(Investor.IsBusy);
        FirstInvestor();

        var pivot = _run.Stage!.Resolve<CameraController>().GetPivotPosition();
        // MinBy returns the first of equally near points, the same tie rule the manager follows.
        var nearest = Manager.investorSpawnPoints.MinBy(p => System.Numerics.Vector3.Distance(p.Position, pivot))!;
        Assert.Equal(12, Manager.investorSpawnPoints.Count);
        Assert.Equal(nearest.Position, Investor.Transform.Position);

        var assets = _run.Application!.Resolve<IAssetProvider>();
        var stations = assets.Load<StagesConfig>(AssetPath.StagesConfig)!.GetStageBalance(2).StationsConfig;
        // Computed from the shipped balance with level 2, so this checks which inputs reach the
        // offer; the formula itself is covered by InvestorOfferTests.
        double offer = InvestorOffer.Money(stations, 2, _run.Application!.Resolve<GameBuildingsController>(), assets.Load<PopUpRewardsConfig>(AssetPath.RewardsConfig)!.InvestorEarnMultiplier);
        // Without this, an offer of zero would satisfy the equalities below.
        Assert.True(offer > 0);
        Assert.Equal(offer, Investor.Rewards[Resource.Money]);
        // Single also demands that just one investor label is in use.
        var label = _run.Stage!.Resolve<WorldItemSpawnerBase>().Items.OfType<InvestorView>().Single(v => v.IsBusy);
        Assert.Equal(NumberConverterSystem.NumberConverter.Format(offer), label.rewardCountText!.Content);

        TapInvestor();
        Assert.True(Window.IsShowed);
        Assert.True(Presenter.IsContentShown);
        Assert.Equal(offer, Window.Rewards[Resource.Money]);

        double before = Money;
        new PointerDriver(_run.Host).Tap("Investor claim button");
        _run.StepSeconds(3f);

        Assert.False(Window.IsShowed);
        Assert.False(Presenter.IsContentShown);
        Assert.False(Investor.IsBusy);
        Assert.False(label.IsBusy);
        Assert.Equal(before + offer, Money, 6);
    }

    [Fact]
    public void Untapped_he_leaves_after_thirty_seconds_and_the_next_comes_two_minutes_after_he_has_gone()
    {
        FirstInvestor();

        // FirstInvestor returns about half a second after he came, so the checks fall near 29.5 s
        // and 31 s of his stay.
        _run.StepSeconds(29f);
        Assert.True(Investor.IsBusy);
        _run.StepSeconds(1.5f);
        Assert.False(Investor.IsBusy);

        // He left about a second before this step, so the checks fall near 119.5 s and 121 s after
        // his departure.
        _run.StepSeconds(118.5f);
        Assert.False(Investor.IsBusy);
        _run.StepSeconds(1.5f);
        Assert.True(Investor.IsBusy);
    }

    [Fact]
    public void He_leaves_on_time_while_his_window_is_open_and_the_window_stays_and_still_pays()
    {
        FirstInvestor();
        TapInvestor();
        Assert.True(Window.IsShowed);
        // Read from the window while he is still there, because the payment is checked after he
        // has left.
        double offer = Window.Rewards[Resource.Money];

        _run.StepSeconds(31f);
        Assert.False(Investor.IsBusy);
        Assert.True(Window.IsShowed);

        double before = Money;
        new PointerDriver(_run.Host).Tap("Investor claim button");
        _run.StepSeconds(3f);
        Assert.False(Window.IsShowed);
        Assert.Equal(before + offer, Money, 6);
    }

    [Fact]
    public void Closing_his_window_pays_nothing_and_sends_him_away()
    {
        FirstInvestor();
        TapInvestor();
        double before = Money;

        new PointerDriver(_run.Host).Tap(Window.closeButton!.Rect);
        // Only about three seconds of his stay have passed by now, so his absence comes from the
        // close button and not from the timer.
        _run.StepSeconds(1f);

        Assert.False(Window.IsShowed);
        Assert.False(Presenter.IsContentShown);
        Assert.False(Investor.IsBusy);
        Assert.Equal(before, Money);
    }
}

/*
 * Presses the investor and offline-award windows through simulated taps and keys, then checks the
 * money, ad requests, haptic ticks and fly-in icons that result. The constructor builds a whole
 * scene for each test: an economy world, a UI root holding both windows and the icon animator, and
 * a child container that hands them the fakes. A test sets the fake ads first, shows a window,
 * steps the host so that animations and flights run, and then compares the balance with the one
 * read before the press. Nothing moves between steps, so a result that needs time must be stepped
 * for.
 */
using AdsManagment;
using Engine.Content;
using Engine.DI;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.Tests.Economy;
using Game.Tests.Ui;
using GameResourcesSystem;
using Ravnix.Boot;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI;
using Ravnix.UI.Kit;
using Stations;

namespace Game.Tests.Progression;

/// <summary>
/// The investor and offline-earnings windows on their own, over the economy's controllers and an ads layer
/// that pays, fails or has nothing as the test says, pressed through the real input path.
/// </summary>
public sealed class RewardWindowsTests : IDisposable
{
    private readonly EconomyWorld _economy;
    private readonly FakeAds _ads = new();
    private readonly CountingHaptics _haptics = new();
    private readonly MenuUI _menu;
    private readonly ResourceAnimator _animator;
    private readonly AdsDataController _adsData;

    public RewardWindowsTests()
    {
        var assets = new ResourcesAssetProvider(new ContentLoader(ContentLoader.DefaultRoot));
        _economy = new EconomyWorld(assets: assets).Start();
        Host.Runtime.Platform.SetScreenSize(720, 1280);
        // Fixes a frame at a sixtieth of a second, which Fly relies on when it turns seconds into
        // a number of steps.
        Host.FrameTime = 1f / 60f;

        var root = new GameObject("UI");
        // The root stays inactive while components are added and injected, so the windows become
        // active only once their dependencies are in place.
        root.SetActive(false);
        _menu = root.AddComponent<MenuUI>();
        Investor = UiRoom.Window<InvestorUI>(root, w => w.Build());
        Offline = UiRoom.Window<OfflineAwardsUI>(root, w => w.Build());
        _menu.uiPanels.Add(Investor);
        _menu.uiPanels.Add(Offline);
        var flyIn = new GameObject("ResourceAnimator", root.Transform);
        _animator = flyIn.AddComponent<ResourceAnimator>();
        _animator.container = UiKit.Canvas(flyIn, UiRoom.FlyInSortOrder).Rect;
        _menu.canvasRect = _animator.container;

        // A child container keeps these bindings apart from the economy's own while the windows
        // can still be given the economy's controllers.
        var container = _economy.Container.CreateChild();
        container.Bind<MenuUI>().FromInstance(_menu);
        container.Bind<ResourceAnimatorBase>().FromInstance(_animator);
        container.Bind<IAdsManager>().FromInstance(_ads);
        container.Bind<IHapticService>().FromInstance(_haptics);
        container.Bind<AdsDataController>().AsSingle();
        container.Build();
        _adsData = container.Resolve<AdsDataController>();
        // The controller is initialised before injection, so the windows receive one that is ready
        // to answer.
        _adsData.Initialize();
        container.InjectGameObject(root);
        root.SetActive(true);
        // Runs one frame with the root active before any test shows a window.
        Host.Step();
    }

    public void Dispose() => _economy.Dispose();

    private HeadlessHost Host => _economy.Host;
    private InvestorUI Investor { get; }
    private OfflineAwardsUI Offline { get; }
    private double Money => _economy.Resources.GetCount(Resource.Money);

    /// <summary>Steps <paramref name="seconds"/> and gives the most fly-in icons seen in the air meanwhile.</summary>
    private int Fly(float seconds)
    {
        // Keeps the peak and not the last count, because the list changes while icons fly. Fly(3f)
        // makes 180 steps at 60 frames a second.
        int most = 0;
        for (int i = 0; i < seconds * 60; i++)
        {
            Host.Step();
            most = Math.Max(most, _animator.ResourceItems.Count);
        }
        return most;
    }

    public enum Press { Claim, Close, EnterKey, EscapeKey }

    /// <summary>
    /// The columns are the press, whether the ad pays, the money added, the peak of icons and the
    /// ad requests. An offer of 7.5 is paid as 7.5 although only 7 icons fly. A failed ad still
    /// counts as one request but pays nothing, and closing asks for no ad. Enter must act as the
    /// claim button and Escape as the close button.
    /// </summary>
    [Theory]
    [InlineData(Press.Claim, true, 7.5, 7, 1)]
    [InlineData(Press.EnterKey, true, 7.5, 7, 1)]
    [InlineData(Press.Claim, false, 0, 0, 1)]
    [InlineData(Press.Close, true, 0, 0, 0)]
    [InlineData(Press.EscapeKey, true, 0, 0, 0)]
    public void The_investor_window_pays_the_offer_unchanged_only_after_the_ad_and_every_close_sends_him_away_once(Press press, bool adPays, double paid, int icons, int adRequests)
    {
        _ads.Pays = adPays;
        int closes = 0;
        Investor.Show(new Dictionary<Resource, double> { [Resource.Money] = 7.5 }, () => closes++);
        Host.StepSeconds(0.5f);
        Assert.True(Investor.IsShowed);
        Assert.Equal(NumberConverterSystem.NumberConverter.Format(7.5), Investor.resourcesReward!.ViewOf(Resource.Money)!.resourceCountText!.Content);
        // Read after the window has opened, so the later difference covers only what the press
        // brought.
        double before = Money;

        var finger = new PointerDriver(Host);
        switch (press)
        {
            case Press.Claim: finger.Tap("Investor claim button"); break;
            case Press.Close: finger.Tap(Investor.closeButton!.Rect); break;
            case Press.EnterKey: finger.PressKey(Key.Enter); break;
            case Press.EscapeKey: finger.PressKey(Key.Escape); break;
        }
        // The other button while the window scales out changes nothing.
        if (Investor.IsShowed) finger.Tap(press is Press.Close or Press.EscapeKey ? Investor.claimButton!.Rect : Investor.closeButton!.Rect);
        int flown = Fly(3f);

        Assert.False(Investor.IsShowed);
        // The close callback must run once on every path, even when the second button was tapped
        // during the closing animation.
        Assert.Equal(1, closes);
        Assert.Equal(before + paid, Money, 9);
        Assert.Equal(icons, flown);
        Assert.Equal(adRequests, _ads.Requests.Count(p => p == InvestorUI.Placement));
        Assert.Equal(1, _haptics.Light);
    }

    [Fact]
    public void Without_an_ad_to_show_the_investor_claim_is_off_and_the_video_icon_follows_the_free_first_use()
    {
        _ads.Available = false;
        // A placement listed as free hides the video icon, yet the claim stays off because the ad
        // layer has nothing to show. The two states are independent.
        _adsData.FreePlacements.Add(InvestorUI.Placement);
        Investor.Show(new Dictionary<Resource, double> { [Resource.Money] = 500 }, () => { });
        Host.StepSeconds(0.5f);

        Assert.False(Investor.claimButton!.Interactable);
        Assert.False(Investor.adsIconTransform!.GameObject.ActiveSelf);
        // A tap on the disabled button must neither close the window nor reach the ads.
        new PointerDriver(Host).Tap("Investor claim button");
        Host.StepSeconds(0.5f);
        Assert.True(Investor.IsShowed);
        Assert.Empty(_ads.Requests);

        _ads.Available = true;
        _adsData.FreePlacements.Clear();
        // No loaded event is raised in this test, so it is the second Show that must read the new
        // ad state and the emptied free list.
        Investor.Show(new Dictionary<Resource, double> { [Resource.Money] = 500 }, () => { });
        Assert.True(Investor.claimButton.Interactable);
        Assert.True(Investor.adsIconTransform.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_failed_offline_bonus_ad_closes_the_window_without_pay_and_its_button_waits_for_an_ad()
    {
        var snackBar = _economy.Buildings.GetStationData(StationType.SnackBar);
        // A built snack bar with one slot gives the offline award something to earn from; the test
        // needs a reward above zero.
        snackBar.IsBuilded = true;
        snackBar.SlotCount = 1;
        _ads.Available = false;
        Offline.Show(900, 7200);
        Host.StepSeconds(0.5f);
        Assert.True(Offline.RewardCount > 0);
        Assert.False(Offline.claimMoreButton!.Interactable);

        _ads.Available = true;
        // The window is already open, so it has to learn of the new ad from this event and switch
        // its button on without another Show.
        _ads.RaiseLoaded();
        Assert.True(Offline.claimMoreButton.Interactable);

        _ads.Pays = false;
        double before = Money;
        new PointerDriver(Host).Tap("Offline claim more button");
        Fly(2f);

        Assert.False(Offline.IsShowed);
        // Compared without tolerance, since a failed ad must leave the balance untouched.
        Assert.Equal(before, Money);
        Assert.Equal([OfflineAwardsUI.BonusPlacement], _ads.Requests);
        Assert.Equal(1, _haptics.Light);
    }

    [Fact]
    public void A_claim_whose_flight_is_cut_short_is_credited_at_once_in_both_windows()
    {
        var snackBar = _economy.Buildings.GetStationData(StationType.SnackBar);
        snackBar.IsBuilded = true;
        snackBar.SlotCount = 1;
        Offline.Show(900, 7200);
        Host.StepSeconds(0.5f);
        double reward = Offline.RewardCount;
        double before = Money;
        new PointerDriver(Host).Tap("Offline claim button");
        // The investor window opens without waiting for the offline flight to land, so claims from
        // both windows can be pending together.
        Investor.Show(new Dictionary<Resource, double> { [Resource.Money] = 300 }, () => { });
        Host.StepSeconds(0.5f);
        new PointerDriver(Host).Tap("Investor claim button");
        Assert.True(_animator.PendingFlights > 0);

        // Switching the animator's object off ends the flights. No step follows, so the pending
        // amounts must be credited within this call.
        _animator.GameObject.SetActive(false);

        Assert.Equal(0, _animator.PendingFlights);
        // The offline claim counts for twice RewardCount and the investor offer for its full 300,
        // so a RewardCount of 50 would raise the balance by 400.
        Assert.Equal(before + reward * 2 + 300, Money, 6);
    }
}

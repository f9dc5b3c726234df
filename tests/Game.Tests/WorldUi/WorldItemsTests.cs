/*
 * Checks the single kinds of world item: payment hint, work ring, new-worker bubble, waiting
 * bubble with its icons, and build-cost bubble. Each test takes an item from the rig's spawner,
 * shows it over a target, steps time past the points where it should change, and reads its visible
 * state or IsBusy. The rig's one stage holds a barber with an opening price of 100 money and 5
 * gems, which only the build-cost test uses.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;
using Ravnix.Modules.AssetProvider;
using Stations;
using WorldUISystem;

namespace Game.Tests.WorldUi;

public sealed class WorldItemsTests : IDisposable
{
    private readonly StageUiRig _rig = new(StageUiRig.Balance(
        new StationBalance(StationType.Barber) { MaxLevel = 10, OpenPrice = { new(Resource.Money, 100), new(Resource.Gems, 5) } }));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Compares the sum of the four channel differences with a small tolerance, since a tweened
    /// colour may miss its end value by rounding.
    /// </summary>
    private static void Near(Engine.Core.Color expected, Engine.Core.Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) + MathF.Abs(expected.A - actual.A) < 1e-3f, $"{actual} is not {expected}");

    /// <summary>
    /// Creates a new object at the origin on every read, so two uses in one test are two different
    /// targets.
    /// </summary>
    private Engine.Scenes.Transform Target => _rig.Target("Unit", Vector3.Zero);

    [Fact]
    public void A_payment_hint_rises_fades_and_frees_itself_and_a_new_show_while_it_fades_starts_it_over()
    {
        var hint = _rig.Spawner.GetItem<InfoHint>();
        hint.Show(Target, 2f, "+1.2K");
        Assert.Equal("+1.2K", hint.Label);
        _rig.Seconds(1.1f);
        // After 1.1 s the rise is complete and the fade has begun, which is the moment the second
        // show has to interrupt.
        Assert.Equal(InfoHint.Rise, hint.content!.AnchoredPosition.Y, 1);
        Assert.True(hint.canvasGroup!.Alpha < 1f);

        hint.Show(Target, 2f, "+5");
        // Both values go back to their start within the call; otherwise the new text would begin
        // raised and half transparent.
        Assert.Equal((0f, 1f), (hint.content.AnchoredPosition.Y, hint.canvasGroup.Alpha));
        _rig.Seconds(1.2f);
        // By now 2.3 s have passed since the first show, longer than a hint lives, so the first
        // run would have hidden it. The hint is free only about 1.2 to 1.55 s after the second
        // show.
        Assert.True(hint.IsBusy, "the first show's fade no longer hides it");
        _rig.Seconds(0.35f);
        Assert.False(hint.IsBusy);
    }

    [Fact]
    public void A_work_ring_fills_in_its_time_and_hides_itself()
    {
        var ring = _rig.Spawner.GetItem<ProgressBubble>();
        ring.Show(Target, 2.2f, 4f);
        _rig.Seconds(2f);
        Assert.Equal(0.5f, ring.Fill, 1);
        _rig.Seconds(1.95f);
        // At 3.95 s of 4 the ring is still in use; the next 0.25 s cover the rest of the work and
        // the hiding.
        Assert.True(ring.IsBusy);
        _rig.Seconds(0.25f);
        Assert.False(ring.IsBusy);
    }

    [Fact]
    public void A_new_worker_tap_hands_over_station_and_count_then_says_claimed_then_hides()
    {
        var bubble = _rig.Spawner.GetItem<NewPurchase>();
        var heard = new List<string>();
        // Subscribed before Show, so the showing itself is heard as well.
        bubble.OnShowed += () => heard.Add("showed");
        bubble.OnClaimed += () => heard.Add("claimed " + bubble.IsBusy);
        bubble.Show(StationType.Gym, 2, Target, 6f, (station, count) => heard.Add($"claim {station} {count}"));
        _rig.Seconds(0.3f);

        new PointerDriver(_rig.Host).Tap(bubble.buttonClaim!.Rect);
        // The callback gets the station and count passed to Show before OnClaimed is raised, and
        // the bubble is still busy then, so a handler cannot be given the same item from the pool.
        Assert.Equal(["showed", "claim Gym 2", "claimed True"], heard);
        Assert.Equal(1, _rig.Haptics.Light);
        _rig.Seconds(0.2f);
        Assert.False(bubble.IsBusy);
    }

    [Fact]
    public void Waiting_bubbles_take_their_icon_by_station_and_need_and_a_missing_pair_leaves_the_bubble_empty()
    {
        var icons = new BubbleIcons
        {
            bubbleIcons = { new BubbleIcon { stationType = StationType.None, BubbleIconType = BubbleIconType.FullBank, Icon = BubbleIconPainter.Get("FullBank") } },
        };
        // Painter.Get returns the same object for the same name, which is what makes a reference
        // comparison valid here.
        Assert.Same(BubbleIconPainter.Get("FullBank"), icons.GetBubbleIcon(StationType.None, BubbleIconType.FullBank));
        // The entry for StationType.None is no fallback: a pair that is not listed gives null.
        Assert.Null(icons.GetBubbleIcon(StationType.Gym, BubbleIconType.FullBank));

        var bubble = _rig.Spawner.GetItem<Bubble>();
        bubble.Show(Target, icons.GetBubbleIcon(StationType.Gym, BubbleIconType.NeedWorker), 3f);
        Assert.Null(bubble.Icon);
        // The image is switched off, since an enabled image without an icon could still draw a
        // blank shape.
        Assert.False(bubble.iconImage!.Enabled);
    }

    [Fact]
    public void The_shipped_bubble_icons_cover_every_station_and_need()
    {
        // Reads the real content folder instead of the fake assets, so this test fails when a
        // station is added to the enum without its two icons.
        var content = new Engine.Content.ContentLoader(Engine.Content.ContentLoader.DefaultRoot);
        var icons = content.Load<BubbleIcons>(AssetPath.BubbleIcons)!;
        // The full-bank icon is shared and stored under None; only the two needs below are looked
        // up per station.
        Assert.NotNull(icons.GetBubbleIcon(StationType.None, BubbleIconType.FullBank));
        foreach (var station in Enum.GetValues<StationType>().Where(s => s != StationType.None))
            foreach (var need in new[] { BubbleIconType.NeedWorker, BubbleIconType.NeedService })
                Assert.NotNull(icons.GetBubbleIcon(station, need));
    }

    [Fact]
    public void A_build_cost_bubble_shows_short_rows_in_red_and_pulses_once_the_price_is_covered()
    {
        var bubble = _rig.Spawner.GetItem<BuildStation>();
        var price = _rig.Assets.Load<StagesConfig>(AssetPath.StagesConfig)!.GetStageBalance(1).StationsConfig.GetStationBalance(StationType.Barber).OpenPrice;
        // Covers the money part of the price and leaves the gems at 0, so one row is paid and the
        // other is short.
        _rig.World.Resources.AddResource(Resource.Money, 100);
        bubble.Show(StationType.Barber, price, Target, 4f);
        _rig.Seconds(0.4f);
        Assert.True(bubble.IsShort);
        Near(bubble.colorEnough, bubble.resourceListView!.ViewOf(Resource.Money)!.resourceCountText!.Color);
        Near(bubble.colorNotEnough, bubble.resourceListView.ViewOf(Resource.Gems)!.resourceCountText!.Color);
        Near(bubble.backgroundNotEnough, bubble.imageBackground!.Color);
        // A bubble that is short stands still; only a covered price starts the pulse.
        Assert.False(bubble.Transform.IsTweening());

        _rig.World.Resources.AddResource(Resource.Gems, 5);
        // Gives the colour change time to finish and leaves the pulse at a point where the scale
        // is above 1.
        _rig.Seconds(0.4f);
        Assert.False(bubble.IsShort);
        Near(bubble.backgroundEnough, bubble.imageBackground.Color);
        Assert.True(bubble.Transform.LocalScale.X > 1f, "the bubble pulses");

        _rig.World.Buildings.SetAsBuilded(StationType.Barber, 1);
        // The bubble is over once its station is built; this small change of a resource follows
        // the build before the bubble is expected to be free.
        _rig.World.Resources.AddResource(Resource.Money, 1);
        _rig.Seconds(0.2f);
        Assert.False(bubble.IsBusy);
    }
}

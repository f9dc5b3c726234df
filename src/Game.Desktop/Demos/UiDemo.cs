/*
 * Assembles one canvas in Build without starting the game; from then on button listeners and
 * tweens drive everything. The counter bar and the toast are made before the panel because the
 * panel's listeners capture the counter's text and the toast. Buying a row goes through Spend and
 * ShowMoney, while the two earning buttons go through Gain; both paths change _money at once,
 * whatever the text shows at that moment. ShowMoney, Toast.Show and the locked button kill running
 * tweens first, so they can be triggered again in the middle of an animation.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.UI.Kit;
using static Ravnix.UI.Kit.UiKit;

namespace Game.Desktop.Demos;

/// <summary>
/// The UI toolkit on its own: a counter bar, an upgrades panel in the game's style with a scroll list,
/// a slider, a toggle and the three kinds of button, and a few tweens (pop-in, pulse, radial timer,
/// rising gain text, refusal shake and toast).
/// </summary>
public sealed class UiDemo : IDemo
{
    private static readonly Color Sky = Color.FromHex("#BFE6F5");
    private static readonly Color Ground = Color.FromHex("#9CD67C");

    /// <summary>
    /// Each entry becomes one row of the scroll list, in this order; Price is both the text on the
    /// row's button and the amount Spend takes.
    /// </summary>
    private static readonly (string Title, string Description, Color Icon, int Price)[] Upgrades =
    {
        ("Extra pump", "Serve 2 more cars", Color.FromHex("#FF6B6B"), 250),
        ("Faster wash", "Washing takes 20% less time", Color.FromHex("#4DB8FF"), 400),
        ("Snack shelf", "Visitors buy more", Color.FromHex("#FFB347"), 650),
        ("New mechanic", "Repairs run in parallel", Color.FromHex("#8E7CC3"), 900),
        ("Bigger tanks", "Profit x1.5", Color.FromHex("#45C35A"), 1500),
        ("Night shift", "Earn while away", Color.FromHex("#3D5A80"), 2400),
        ("Neon sign", "More visitors stop", Color.FromHex("#FF5FA2"), 3800),
        ("Car lift", "Repairs give x2", Color.FromHex("#26A69A"), 5200),
    };

    /// <summary>
    /// The true balance. The counter's text can lag behind it while Gain counts up, so decisions
    /// must read this field and not the text.
    /// </summary>
    private int _money = 12450;

    public string Name => "ui";

    public string Description => "the UI toolkit: panel, buttons, slider, toggle, scroll list and tweens";

    public void Build(EngineRuntime runtime)
    {
        var canvas = UiKit.Canvas(new GameObject(runtime, "Canvas", null), sortOrder: 0);
        var root = canvas.Rect;

        UiKit.Box("Sky", root, Sky).Rect.StretchToParent();
        // Both anchors lie on the bottom edge, so the strip spans the full width and its 420
        // height is measured up from the bottom.
        UiKit.Box("Ground", root, Ground).Rect.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 420));

        var moneyText = CounterBar(root);
        var toast = MakeToast(root);
        BuildPanel(root, moneyText, toast);
    }

    private Text CounterBar(RectTransform root)
    {
        // Stretched anchors make the width relative to the parent: -80 with a centred pivot leaves
        // 40 free on each side.
        var bar = UiKit.Element("Counters", root).Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-80, UiTheme.CounterHeight));
        var row = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30;
        // The group sets the children's sizes itself, so each pill needs a LayoutElement to state
        // the width it wants.
        row.ControlChildWidth = row.ControlChildHeight = true;
        row.ChildForceExpandHeight = true;

        var money = UiKit.Counter(bar, Resource.Money, _money.ToString("N0", CultureInfo.InvariantCulture), 420);
        money.Pill.GameObject.AddComponent<LayoutElement>().PreferredWidth = 420;
        var gems = UiKit.Counter(bar, Resource.Gems, "85", 260);
        gems.Pill.GameObject.AddComponent<LayoutElement>().PreferredWidth = 260;

        // The coin breathes: an endless back-and-forth scale on real time.
        var coin = money.Icon;
        // An endless tween has no completion of its own, so it is linked to the coin's object to
        // bound its life.
        coin.Transform.TweenScale(1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(coin.GameObject);
        return money.Amount;
    }

    private void BuildPanel(RectTransform root, Text moneyText, Toast toast)
    {
        var panel = UiKit.Panel(root, "Station upgrades", new Vector2(920, 1300));
        panel.Root.AnchoredPosition = new Vector2(0, -10);
        // The button only reports through the toast; the panel stays open.
        panel.CloseButton!.OnClick.AddListener(() => toast.Show("The close button works"));

        // The rows ask for fixed heights: 680 + 70 + 80 + 150 = 980, plus three gaps of 30 makes
        // 1070 before padding. Check this sum against the panel's 1300 when adding or enlarging a
        // row.
        var column = panel.Body.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(40, 40, 36, 40);
        column.Spacing = 30;
        column.ChildForceExpandWidth = true;

        ScrollList(panel.Body, moneyText);
        SliderRow(panel.Body);
        ToggleRow(panel.Body);
        ButtonRow(panel.Body, moneyText, toast);

        // Everything that appears scales in with a small overshoot.
        panel.Root.Transform.LocalScale = Vector3.Zero;
        // The tween starts from the current scale, so the zero set above is what makes the panel
        // grow from nothing and stay unseen during the 0.1 second delay.
        panel.Root.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack).SetDelay(0.1f);
    }

    private void ScrollList(RectTransform body, Text moneyText)
    {
        // The box is a fixed window 680 high: the mask clips rows outside it, and catching hits
        // lets a drag that starts between rows reach the scroll rect.
        var view = Box("Scroll view", body, UiTheme.Inset, radius: 20, catchesHits: true);
        view.GameObject.AddComponent<LayoutElement>().PreferredHeight = 680;
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();

        var content = Element("Content", view.Rect);
        // Pinned to the window's top edge with a top pivot and no height of its own; the fitter
        // below then sets the height from the rows, and the content grows downwards.
        content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = Padding.All(16);
        list.Spacing = 14;
        list.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        foreach (var (titleText, description, iconColor, price) in Upgrades)
        {
            var row = UiKit.Row(content, null, titleText, description, price.ToString("N0", CultureInfo.InvariantCulture), Resource.Money, iconColor);
            row.Background.GameObject.AddComponent<LayoutElement>().PreferredHeight = UiTheme.RowHeight;
            int cost = price;
            // Each listener holds its own row's price: pressing "Car lift" at the starting balance
            // takes 5200 from 12450 and leaves 7250.
            row.PriceButton.Button.OnClick.AddListener(() => Spend(cost, moneyText));
        }
    }

    private static void SliderRow(RectTransform body)
    {
        var row = Element("Music row", body);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 70;
        var label = Label("Label", row, "Music", 34, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        label.Rect.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(220, 0));

        var track = Box("Track", row, UiTheme.BarTrack, radius: 14, catchesHits: true);
        // The track starts 240 in, 20 past the label, and is 270 narrower than the row, so it ends
        // 30 before the right edge. That is half the handle's width of 60, which keeps the handle
        // inside the row at full value.
        track.Rect.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(240, 0), new Vector2(-270, 28));
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = Box("Fill", track.Rect, UiTheme.Go, radius: 14);
        // The fill, the handle and the ring let the pointer through, so a press on them lands on
        // the track, which carries the Slider.
        fill.RaycastTarget = false;
        // Anchored to the left edge with zero size, the fill has no width until the slider drives
        // it.
        fill.Rect.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = Element("Handle area", track.Rect);
        handleArea.StretchToParent();
        var handle = Box("Handle", handleArea, Color.White, radius: 30);
        handle.RaycastTarget = false;
        handle.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var ring = Box("Ring", handle.Rect, UiTheme.Go, radius: 14);
        ring.RaycastTarget = false;
        ring.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        // Both parts are assigned before the value, so setting 0.7 already has a fill and a handle
        // to place.
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.Value = 0.7f;
    }

    private static void ToggleRow(RectTransform body)
    {
        var row = Element("Vibration row", body);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 80;
        var label = Label("Label", row, "Vibration", 34, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        // The label stops 140 short of the right edge; the toggle box takes 80 of that, leaving a
        // gap of 60.
        label.Rect.Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-140, 0));

        var box = Box("Toggle", row, UiTheme.BarTrack, radius: 16, catchesHits: true);
        box.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(80, 80));
        var toggle = box.GameObject.AddComponent<Toggle>();
        var mark = Box("Mark", box.Rect, UiTheme.Go, radius: 10);
        mark.RaycastTarget = false;
        mark.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        toggle.Graphic = mark;
        toggle.IsOn = true;
        // Added after IsOn is set, so the initial value does not shake the mark. The new state is
        // ignored: switching on and switching off both shake it.
        toggle.OnValueChanged.AddListener(on => mark.Transform.ShakeScale(0.25f, 0.2f).SetUpdate(true));
    }

    private void ButtonRow(RectTransform body, Text moneyText, Toast toast)
    {
        var row = Element("Buttons", body);
        var rowSize = row.GameObject.AddComponent<LayoutElement>();
        rowSize.PreferredHeight = 150;
        // The row's own group reports it flexible (its buttons expand); it should not take the panel's spare room.
        rowSize.FlexibleHeight = 0;
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = true;

        var go = UiKit.Button(row, "Upgrade", ButtonStyle.Go, 40).Button;
        go.OnClick.AddListener(() => Gain(100, moneyText, go.Rect));

        var adButton = UiKit.Button(row, "x2 Bonus", ButtonStyle.Ad, 38);
        var ad = adButton.Button;
        // Only this button asks for a flexible share of its own, so the row's spare width is not
        // meant to be split evenly.
        ad.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1.5f;
        ad.OnClick.AddListener(() => Gain(500, moneyText, ad.Rect));

        // A radial timer on the ad button fills again and again.
        var dial = Box("Timer dial", adButton.Face.Rect, UiTheme.Ink.WithAlpha(0.25f), radius: 20);
        dial.RaycastTarget = false;
        dial.Rect.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -14), new Vector2(40, 40));
        var timer = Box("Timer", dial.Rect, Color.White, radius: 20);
        timer.RaycastTarget = false;
        timer.Rect.StretchToParent();
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        // The fill tween runs from the current amount, so it must start empty. Unlike the coin's
        // loop it has no yoyo: each round starts again from empty.
        timer.FillAmount = 0f;
        timer.TweenFill(1f, 2.5f).SetEase(Ease.Linear).SetLoops(-1).SetLink(timer.GameObject);

        var locked = UiKit.Button(row, "Locked", ButtonStyle.Go, 40).Button;
        locked.Interactable = false;
        // A button that is not interactable reports a press through PressRefused, so the
        // explanation hangs here and not on OnClick.
        locked.PressRefused += () =>
        {
            // A second press can come in the middle of a shake. Stopping it and levelling the
            // button first keeps the new shake from taking a tilted pose as its rest position.
            locked.Transform.KillTweens();
            locked.Transform.LocalRotation = Quaternion.Identity;
            locked.Transform.ShakeRotation(0.4f, new Vector3(0, 0, 12f)).SetUpdate(true)
                .OnComplete(() => locked.Transform.LocalRotation = Quaternion.Identity);
            toast.Show("Unlocks at level 5!");
        };
    }

    private void Spend(int cost, Text moneyText)
    {
        // A price above the balance is refused without any message; a price equal to it is
        // accepted and leaves zero.
        if (_money < cost) return;
        _money -= cost;
        ShowMoney(moneyText);
    }

    /// <summary>A gain rises from the button and fades, then the counter counts up to it.</summary>
    private void Gain(int amount, Text moneyText, RectTransform from)
    {
        // The text is parented to the canvas and not to the button, so the row's layout group does
        // not arrange it and it can rise freely.
        var canvas = moneyText.Rect.Canvas!;
        var text = Label("Gain", canvas.Rect, "+" + amount.ToString(CultureInfo.InvariantCulture), 52, UiTheme.Gold, bold: true, Alignment.MiddleCenter);
        text.RaycastTarget = false;
        text.Rect.SizeDelta = new Vector2(300, 80);
        text.Transform.Position = from.Transform.Position;
        // Read only after the text has been moved onto the button; read earlier, the rise of 160
        // would be measured from the wrong place.
        var startY = text.Rect.AnchoredPosition.Y;
        // The rise lasts 0.8 seconds and the fade, delayed by 0.3, lasts 0.5, so both end together
        // and the text is destroyed once it is invisible.
        Tweens.Sequence()
            .Append(text.Rect.TweenAnchorPosY(startY + 160, 0.8f).SetEase(Ease.OutCubic))
            .Join(text.TweenAlpha(0f, 0.5f).SetDelay(0.3f))
            .OnComplete(() => GameObject.Destroy(text.GameObject));

        // The old balance is copied before the field changes, because the tween's getter needs a
        // fixed start: a gain of 100 at 12450 counts from 12450 to 12550 while the field already
        // holds 12550.
        int from0 = _money;
        _money += amount;
        // Making the text the tween's target lets ShowMoney stop the count; otherwise a purchase
        // during these 0.6 seconds would be overwritten by the next counting step.
        Tweens.To(() => (float)from0, v => moneyText.Content = ((int)v).ToString("N0", CultureInfo.InvariantCulture), _money, 0.6f)
            .SetTarget(moneyText);
    }

    private void ShowMoney(Text moneyText)
    {
        // A count still running from Gain must stop before the exact balance is written. The scale
        // is then put back to one so that the shake starts from the rest size.
        moneyText.KillTweens();
        moneyText.Content = _money.ToString("N0", CultureInfo.InvariantCulture);
        moneyText.Transform.LocalScale = Vector3.One;
        moneyText.Transform.ShakeScale(0.3f, 0.15f);
    }

    private static Toast MakeToast(RectTransform root)
    {
        var box = Box("Toast", root, UiTheme.Ink.WithAlpha(0.9f), radius: 30);
        box.RaycastTarget = false;
        box.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(640, 100));
        var group = box.GameObject.AddComponent<CanvasGroup>();
        // The toast exists from the start but is fully transparent and lets the pointer through,
        // so it never blocks what lies beneath it.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var text = Label("Text", box.Rect, "", 36, Color.White, bold: true, Alignment.MiddleCenter);
        text.Rect.StretchToParent();
        return new Toast(box.Rect, group, text);
    }
}

/// <summary>A message that fades in near the bottom of the screen and away again.</summary>
internal sealed class Toast(RectTransform box, CanvasGroup group, Text text)
{
    /// <summary>
    /// Replaces a message still on screen: its tweens are killed and the box drops back to 120, but
    /// the alpha is kept, so a visible toast changes its text without blinking out.
    /// </summary>
    public void Show(string message)
    {
        text.Content = message;
        group.KillTweens();
        box.KillTweens();
        box.AnchoredPosition = new Vector2(0, 120);
        // The fade-in and the rise start together and the rise is longer, so the timing is 0.3 +
        // 1.2 + 0.4 = 1.9 seconds. The group is set as target so that killing its tweens in the
        // next Show finds this sequence.
        Tweens.Sequence()
            .Append(group.TweenAlpha(1f, 0.2f))
            .Join(box.TweenAnchorPosY(160, 0.3f).SetEase(Ease.OutBack))
            .AppendInterval(1.2f)
            .Append(group.TweenAlpha(0f, 0.4f))
            .SetTarget(group)
            .SetUpdate(true);
    }
}

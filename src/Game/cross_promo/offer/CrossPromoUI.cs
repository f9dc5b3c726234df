/*
 * Builds the full-screen offer window and ties it to the cross-promotion events. Awake calls Build
 * once, which lays out the frame, fills the fields the other methods use and adds the resources
 * setter that loads the pictures. The manager's show events lead to Show with or without a delay,
 * and SetTexts copies the current item into the labels. A play-now goes back to the manager as
 * DownloadButtonClicked; the manager later answers with a hide or a reward event.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Ravnix.UI.Kit;

namespace Ravnix.QuorvelinExternals.CrossPromo;

/// <summary>
/// The cross-promotion's full-screen window: the promoted game's title, description, reward line and video, a
/// play-now button and a delayed close button. A desktop build plays no video: in its place the video surface (white
/// while closed and before the first frame) shows the game's logo under a play mark. A play-now hides both buttons;
/// the close button comes back after its delay, so the window never stays frozen when the browser opens without
/// taking the focus.
/// </summary>
public sealed class CrossPromoUI : OfferWindow
{
    public const string PlayNowButtonName = "Cross-promotion play button";

    public Text? titleText;
    public Text? descriptionText;
    public Image? videoSurface;
    public Image? videoLogo;
    public CrossPromoResourcesSetter? resourcesSetter;

    /// <summary>
    /// Read from the settings at each use; without settings the delay is 0.
    /// </summary>
    protected override float CloseButtonDelay => CrossPromoManager.CrossPromoData?.showCloseButtonAfterTime ?? 0f;

    protected override void Awake()
    {
        Build();
        ClearOutRenderTexture();
    }

    protected override OfferWindowAnimation AddAnimation() => GameObject.AddComponent<CrossPromoWindowAnimation>();

    protected override void Subscribe()
    {
        CrossPromoEvents.OnShowWindowWithDelay += OnShowWindowWithDelay;
        CrossPromoEvents.OnShowWindowImmediately += OnShowWindowImmediately;
        // The manager raises this when the player returns from a play-now and no install is found.
        CrossPromoEvents.OnHideWindow += HideNextFrame;
        CrossPromoEvents.OnReceiveReward += OnReceiveReward;
    }

    /// <summary>
    /// Mirrors Subscribe handler by handler; one left out would keep this window referenced by the
    /// static events after it is gone.
    /// </summary>
    protected override void Unsubscribe()
    {
        CrossPromoEvents.OnShowWindowWithDelay -= OnShowWindowWithDelay;
        CrossPromoEvents.OnShowWindowImmediately -= OnShowWindowImmediately;
        CrossPromoEvents.OnHideWindow -= HideNextFrame;
        CrossPromoEvents.OnReceiveReward -= OnReceiveReward;
        ClearOutRenderTexture();
    }

    private void OnShowWindowWithDelay() => Show(CrossPromoManager.CrossPromoData?.delayBeforeShow ?? 0f);

    private void OnShowWindowImmediately() => Show(0f);

    private void OnReceiveReward(int reward) => PlayRewardSequence();

    /// <summary>
    /// A missing current item gives empty texts and a reward of 0 instead of failing.
    /// </summary>
    protected override void SetTexts()
    {
        var item = CrossPromoManager.CurrentCrossPromoItem;
        if (rewardText is not null) rewardText.Content = string.Format(CultureInfo.InvariantCulture, rewardTextFormat, item?.reward ?? 0);
        if (titleText is not null) titleText.Content = item?.title ?? "";
        if (descriptionText is not null) descriptionText.Content = item?.description ?? "";
        // The logo needs two things: a cached video, which the setter reports through a non-empty
        // videoAddress, and a sprite that really loaded. Otherwise the surface stays plain.
        if (videoLogo is not null) videoLogo.GameObject.SetActive(resourcesSetter is { videoAddress.Length: > 0 } && videoLogo.Sprite is not null);
    }

    protected override void OnActionButtonClicked()
    {
        // The buttons go before the event is raised, so a second press cannot record or open the
        // link again in the meantime.
        HideButtonsAfterAction();
        CrossPromoEvents.DownloadButtonClicked();
    }

    public override void Hide()
    {
        base.Hide();
        ClearOutRenderTexture();
    }

    /// <summary>The video surface goes white: closed, or before the first frame.</summary>
    public void ClearOutRenderTexture()
    {
        if (videoSurface is not null) videoSurface.Color = Color.White;
        videoLogo?.GameObject.SetActive(false);
    }

    public void Build()
    {
        // actionButton is set further down in this method, so it serves as the mark that the
        // window is built; a second call would double every element.
        if (actionButton is not null) return;
        // The frame starts with an empty title, because SetTexts writes the game's title into it
        // later.
        var panel = BuildFrame("", new Vector2(940, 1300), UiTheme.Accent);
        titleText = panel.Title;
        titleText.FontSize = UiTheme.AmountText;
        var body = panel.Body;
        videoSurface = UiKit.Box("Video", body, Color.White, UiTheme.RowRadius);
        videoSurface.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(820, 462));
        videoLogo = UiKit.Box("Video logo", videoSurface.Rect, Color.White);
        videoLogo.Rect.Inset(20, 20, 20, 20);
        var play = UiKit.Icon("Play mark", videoSurface.Rect, UiIcon.Video, 110);
        play.Rect.PlaceAt(new Vector2(1, 0), new Vector2(-80, 70), new Vector2(110, 110));
        var shine = UiKit.Icon("Game icon shine", body, UiIcon.Star, 230);
        shine.Color = shine.Color with { A = 0.35f };
        // The star is centred on the icon: the icon's left edge 60 plus half its 150 gives 135,
        // and 540 plus 75 gives 615 down. At 230 wide it reaches 40 past the icon on each side.
        shine.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(135, -615), new Vector2(230, 230));
        Decorate(shine.Transform, play.Transform);
        var iconImage = UiKit.Box("Game icon", body, Color.White, UiTheme.RowRadius);
        iconImage.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -540), new Vector2(150, 150));
        descriptionText = UiKit.Label("Description", body, "", UiTheme.BodyText, UiTheme.SoftInk, alignment: Alignment.MiddleLeft);
        // Stretched across the body with 300 taken off its width and the centre moved 100 right,
        // which leaves 250 free on the left, clear of the icon ending at 210, and 50 on the right.
        descriptionText.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(100, -530), new Vector2(-300, 200));
        BuildRewardLine(body, 230, null);
        var playNow = UiKit.Button(body, "Play now", ButtonStyle.Go, name: PlayNowButtonName);
        playNow.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(560, 150));
        actionButton = playNow.Button;
        if (windowAnimation is not null)
        {
            windowAnimation.bottom = playNow.Rect;
            windowAnimation.bodyItems.AddRange([videoSurface.Transform, iconImage.Transform, descriptionText.Transform]);
        }
        Decorate(null, playNow.Rect.Transform);
        // The setter shares this window's object and writes straight into the two images given
        // below. On its Start it also picks up a request the manager made earlier.
        resourcesSetter = GameObject.AddComponent<CrossPromoResourcesSetter>();
        resourcesSetter.icon = iconImage;
        resourcesSetter.logo = videoLogo;
        if (content is not null) UiKit.AnswerKeys(content, actionButton, closeButton);
    }
}

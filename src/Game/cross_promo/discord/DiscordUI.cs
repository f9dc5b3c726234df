using System.Globalization;
using System.Numerics;
using Ravnix.UI.Kit;

namespace Ravnix.QuorvelinExternals.Discord;

/// <summary>
/// The Discord offer's full-screen window: the gem reward, the join button and, after its delay, the close
/// button. A join hides both buttons and hands over to the manager; the close button comes back after its delay,
/// since a desktop browser may open without taking the focus, and a close after a join counts as the player's
/// return (the reward is paid then). The return plays the reward sequence and closes the window.
/// </summary>
public sealed class DiscordUI : OfferWindow
{
    public const string JoinButtonName = "Discord join button";

    private bool _joined;

    protected override float CloseButtonDelay => DiscordManager.DiscordData?.showCloseButtonAfterTime ?? 0f;

    protected override void Awake() => Build();

    protected override OfferWindowAnimation AddAnimation() => GameObject.AddComponent<DiscordWindowAnimation>();

    protected override void Subscribe()
    {
        DiscordEvents.OnShowWindowWithDelay += OnShowWindowWithDelay;
        DiscordEvents.OnShowWindowImmediately += OnShowWindowImmediately;
        DiscordEvents.OnHideWindow += OnHideWindow;
    }

    protected override void Unsubscribe()
    {
        DiscordEvents.OnShowWindowWithDelay -= OnShowWindowWithDelay;
        DiscordEvents.OnShowWindowImmediately -= OnShowWindowImmediately;
        DiscordEvents.OnHideWindow -= OnHideWindow;
    }

    private void OnShowWindowWithDelay() => Show(DiscordManager.DiscordData?.delayBeforeShow ?? 0f);

    private void OnShowWindowImmediately() => Show(0f);

    private void OnHideWindow() => PlayRewardSequence();

    protected override void SetTexts()
    {
        _joined = false;
        if (rewardText is not null)
            rewardText.Content = string.Format(CultureInfo.InvariantCulture, rewardTextFormat, DiscordManager.DiscordData?.reward ?? 0);
    }

    protected override void BeforeFadeIn() => closeButton?.GameObject.SetActive(false);

    protected override void OnActionButtonClicked()
    {
        _joined = true;
        HideButtonsAfterAction();
        DiscordEvents.JoinButtonClicked();
    }

    protected override void OnCloseButtonClicked()
    {
        // After a join the close is the way back when the browser never took the focus: it pays, then closes.
        if (_joined && DiscordManager.Find() is { canBeClosed: true } manager)
        {
            closeButton?.GameObject.SetActive(false);
            manager.PlayerReturned();
            return;
        }
        Hide();
    }

    public void Build()
    {
        if (actionButton is not null) return;
        var panel = BuildFrame("Join our Discord", new Vector2(900, 1000), UiTheme.GemViolet);
        var body = panel.Body;
        var invitation = UiKit.Label("Invitation", body, "Meet other station owners, hear the news first and tell us what you would like to see next.", UiTheme.BodyText, UiTheme.SoftInk);
        invitation.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-120, 260));
        var caption = UiKit.Label("Reward caption", body, "Join and get", UiTheme.AmountText, UiTheme.Ink, bold: true);
        caption.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 470), new Vector2(700, 80));
        BuildRewardLine(body, 340, Resource.Gems);
        var join = UiKit.Button(body, "Join", ButtonStyle.Go, name: JoinButtonName);
        join.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(520, 150));
        actionButton = join.Button;
        if (windowAnimation is not null)
        {
            windowAnimation.bottom = join.Rect;
            windowAnimation.bodyItems.AddRange([invitation.Transform, caption.Transform]);
        }
        Decorate(null, join.Rect.Transform);
        if (content is not null) UiKit.AnswerKeys(content, actionButton, closeButton);
    }
}

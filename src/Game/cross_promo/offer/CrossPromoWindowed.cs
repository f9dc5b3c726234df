/*
 * Shows a small panel with the current game's short title and logo, and opens its store link on a
 * click. OnEnable hooks the buttons and events and waits for the manager to go live; that wait and
 * each ReadyToShow event end in Refresh, which fills the title and shows the content if the video
 * file exists. Two levels of hiding are used: ShowContent and HideContent switch the inner element
 * while the component keeps listening, whereas Show and Hide switch the whole object. NoAdsPoll
 * hides the whole panel after a no-ads purchase.
 */
using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using QuorvelinSpace;
using Ravnix.UI.Kit;

namespace Ravnix.QuorvelinExternals.CrossPromo;

/// <summary>
/// The embedded panel of the cross-promotion beside the main screen: the current game's short title and its
/// video (on a desktop the logo stands in for it), both opening the same click link, without freezing the game
/// and without recording the click. Its content shows only once the manager is live and the video is cached.
/// </summary>
public sealed class CrossPromoWindowed : Component
{
    public const string VideoButtonName = "Cross-promotion panel video";
    public const string PlayButtonName = "Cross-promotion panel play";

    /// <summary>Under the game's windows, over the main screen, when the panel stands alone.</summary>
    public const int SortOrder = 12;

    public GameObject? content;
    public Image? videoLogo;
    public Text? videoTitle;
    public Button? videoButton;
    public Button? playButton;

    private CancellationTokenSource? _routines;
    /// <summary>
    /// Kept apart from _routines so that a new offer can restart the no-ads poll without cancelling
    /// the wait for the manager.
    /// </summary>
    private CancellationTokenSource? _updateRoutine;

    protected override void Awake()
    {
        // Build comes first because HideContent and the listeners added in OnEnable need the
        // elements it makes.
        Build();
        HideContent();
    }

    protected override void OnEnable()
    {
        _routines = new CancellationTokenSource();
        RefreshWhenLive(_routines.Token).Forget();
        videoButton?.OnClick.AddListener(OnPlayNowButtonClicked);
        playButton?.OnClick.AddListener(OnPlayNowButtonClicked);
        CrossPromoEvents.OnNotAvailable += OnNotAvailable;
        CrossPromoEvents.OnReadyToShow += OnReadyToShow;
    }

    /// <summary>
    /// Undoes OnEnable step by step; without it, enabling the panel again would add the handlers
    /// twice and one click would open the link twice.
    /// </summary>
    protected override void OnDisable()
    {
        videoButton?.OnClick.RemoveListener(OnPlayNowButtonClicked);
        playButton?.OnClick.RemoveListener(OnPlayNowButtonClicked);
        CrossPromoEvents.OnNotAvailable -= OnNotAvailable;
        CrossPromoEvents.OnReadyToShow -= OnReadyToShow;
        CancellationSourceExtensions.CancelAndDispose(ref _routines);
        CancellationSourceExtensions.CancelAndDispose(ref _updateRoutine);
    }

    /// <summary>
    /// Covers a panel enabled after the ready event has already gone out: it looks at the current
    /// state once the manager is live instead of waiting for another event.
    /// </summary>
    private async Task RefreshWhenLive(CancellationToken token)
    {
        await Runtime.Async.WaitUntil(() => CrossPromoManager.Initialized, token);
        Refresh();
    }

    /// <summary>
    /// Without a current item the object is left as it is, so an empty panel is not brought up.
    /// </summary>
    public void Show()
    {
        if (CrossPromoManager.CurrentCrossPromoItem is not null) GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void Refresh()
    {
        if (CrossPromoManager.CurrentCrossPromoItem is null)
        {
            HideContent();
            return;
        }
        SetTitle();
        SetVideo();
    }

    public void SetTitle()
    {
        if (videoTitle is not null) videoTitle.Content = CrossPromoExtensions.GetShortTitle(CrossPromoManager.CurrentCrossPromoItem?.title ?? "");
    }

    /// <summary>
    /// Tests for the video file although the logo is what gets drawn: the setter fetches the video
    /// last, so its presence means the icon and logo have had their turn.
    /// </summary>
    public void SetVideo()
    {
        var item = CrossPromoManager.CurrentCrossPromoItem;
        if (!CrossPromoIO.IsFileExists(CrossPromoIO.GetFileFullPath(item?.video)))
        {
            HideContent();
            return;
        }
        if (videoLogo is not null) videoLogo.Sprite = CrossPromoIO.LoadSprite(item?.logo);
        ShowContent();
    }

    public void ShowContent() => content?.SetActive(true);

    public void HideContent() => content?.SetActive(false);

    /// <summary>
    /// Applies the panel's own switch and level threshold, separate from those of the full window:
    /// with showWindowedAfterLevel 3, an offer ready at level 2 changes nothing here.
    /// </summary>
    public void OnReadyToShow()
    {
        var data = CrossPromoManager.CrossPromoData;
        int level = QuorvelinManager.Of(Runtime).preferences.GetInt(QuorvelinManager.LevelKey, 0);
        if (data is null || !data.windowedEnabled || level < data.showWindowedAfterLevel) return;
        // Ends the poll of the previous offer, so that one poll at most runs per panel.
        CancellationSourceExtensions.CancelAndDispose(ref _updateRoutine);
        _updateRoutine = new CancellationTokenSource();
        NoAdsPoll(_updateRoutine.Token).Forget();
        Refresh();
    }

    /// <summary>
    /// Checks at once and then every second. It returns right after Hide, since the panel is then
    /// inactive and has nothing left to watch.
    /// </summary>
    private async Task NoAdsPoll(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            if (QuorvelinManager.Of(Runtime).noAds && CrossPromoManager.CrossPromoData is { allowWithNoAds: false })
            {
                Hide();
                return;
            }
            await Runtime.Async.Delay(1f, realtime: false, token);
        }
    }

    /// <summary>
    /// Only the content goes; the component stays enabled and can show the next ready offer.
    /// </summary>
    public void OnNotAvailable() => HideContent();

    /// <summary>
    /// Sends its own event name and does not go through the manager's click handler, so the item
    /// gets no attribution, stays open for offering, and the return to the game starts no install
    /// check.
    /// </summary>
    public void OnPlayNowButtonClicked()
    {
        if (CrossPromoManager.CurrentCrossPromoItem is not { } item) return;
        Quorvelin.SendEvent("crosspromo_windowed_clicked", item.packageName ?? "");
        RedirectToPlayStore();
    }

    public void RedirectToPlayStore()
    {
        if (CrossPromoManager.CurrentCrossPromoItem is { } item) Runtime.Platform.OpenUrl(CrossPromoManager.ConstructClickUrl(item));
    }

    public void Build()
    {
        // content doubles as the mark that the panel is built, so a repeated call adds nothing.
        if (content is not null) return;
        // Inside a screen's element (the main screen's) it shows and hides with that screen; alone it takes a canvas.
        var parent = GameObject.GetComponent<RectTransform>() ?? UiKit.Canvas(GameObject, SortOrder).Rect;
        var root = UiKit.Element("Content", parent).PlaceAt(new Vector2(1, 0.5f), new Vector2(-24, -120), new Vector2(300, 330));
        root.Pivot = new Vector2(1, 0.5f);
        content = root.GameObject;
        var face = UiKit.Box("Face", root, UiTheme.Panel, UiTheme.PanelRadius, catchesHits: true);
        face.Rect.StretchToParent();
        var surface = UiKit.Box(VideoButtonName, face.Rect, Color.White, UiTheme.RowRadius, catchesHits: true);
        // Stretched to the face's width less 28, which leaves 14 on each side: 272 of the 300
        // units. With 14 above and a height of 150 it ends 164 down.
        surface.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-28, 150));
        videoButton = surface.GameObject.AddComponent<Button>();
        videoLogo = UiKit.Box("Logo", surface.Rect, Color.White);
        videoLogo.Rect.Inset(8, 8, 8, 8);
        videoTitle = UiKit.Label("Title", face.Rect, "", UiTheme.SmallText, UiTheme.Ink, bold: true);
        // Starts 170 down, 6 below the video surface, and ends at 220.
        videoTitle.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(-20, 50));
        var play = UiKit.Button(face.Rect, "Play", ButtonStyle.Go, UiTheme.SmallText, PlayButtonName);
        // Stands 16 above the lower edge; in the panel's 330 units its top lies 224 down, just 4
        // below the title, so a change to one height has to be matched in the others.
        play.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(240, 90));
        playButton = play.Button;
    }
}

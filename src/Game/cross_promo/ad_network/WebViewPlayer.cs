using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Ravnix.UI.Kit;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>A page address split into its file and its query values (each "%2F" and "%20" read back).</summary>
public sealed record AdPageAddress(string File, IReadOnlyDictionary<string, string> Query)
{
    public static AdPageAddress Parse(string address)
    {
        int mark = address.IndexOf('?');
        var file = Unescape(mark < 0 ? address : address[..mark]);
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        if (mark >= 0)
        {
            foreach (var pair in address[(mark + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = pair.IndexOf('=');
                var key = eq < 0 ? pair : pair[..eq];
                query.TryAdd(key, eq < 0 ? "" : Unescape(pair[(eq + 1)..]));
            }
        }
        return new AdPageAddress(file, query);
    }

    public string? Value(string key) => Query.TryGetValue(key, out var v) ? v : null;

    private static string Unescape(string text) => text.Replace("%2F", "/", StringComparison.OrdinalIgnoreCase).Replace("%20", " ", StringComparison.Ordinal);
}

/// <summary>
/// Shows one page of the ad network laid over the game, from a given height down to the bottom of the screen. The
/// desktop window has no web view, so this player stands in for one: it keeps the page's address and the view's
/// margins as a web view would get them, reads the page's query and draws it itself (the banner's picture from the
/// cache, or a full-screen panel with the creative), with buttons that send the page's messages. It never runs
/// anything it downloaded, and only the page on screen can send a message.
/// </summary>
public sealed class WebViewPlayer : Component
{
    public const string ViewObjectName = "WevViewObject";
    public const string SoundScript = "toggleSoundButton.click()";
    public const int SortOrder = 19000;

    public const string StoreButtonName = "Ad page store";
    public const string PlayableButtonName = "Ad page playable";
    public const string PrivacyButtonName = "Ad page privacy";
    public const string CloseButtonName = "Ad page close";

    /// <summary>The bottom part of the screen the view covers, as a fraction of its height.</summary>
    public float size;

    private GameObject? _view;
    private RectTransform? _page;
    private int _pageNumber;

    /// <summary>The native pixel height of the display, taken once at start-up.</summary>
    public float screenHeight { get; private set; }

    public event Action? OnClosed;
    public event Action? OnStarted;
    public event Action<string>? OnClicked;

    public bool IsOpen => _view is { IsDestroyed: false };

    /// <summary>The view's margins in pixels: left, top, right, bottom.</summary>
    public (int Left, int Top, int Right, int Bottom) Margins { get; private set; }

    /// <summary>The address the view loaded last.</summary>
    public string? LoadedUrl { get; private set; }

    /// <summary>The scripts the page was asked to run after each load (the page's sound switch).</summary>
    public List<string> ScriptsRun { get; } = new();

    /// <summary>How many views this player made.</summary>
    public int ViewsCreated { get; private set; }

    /// <summary>The page now on screen, as its address reads.</summary>
    public AdPageAddress? Page { get; private set; }

    public void Initialize() => screenHeight = Runtime.Platform.ScreenHeight;

    /// <summary>The margin above the view: the part of the screen height it does not cover, truncated to whole pixels.</summary>
    public static int TopMargin(float size, float screenHeight) => (int)((1f - size) * screenHeight);

    /// <summary>The address of a page for <paramref name="destinationUrl"/> (a path below the cache folder with its query).</summary>
    public static string PageUrl(string cacheFolder, string destinationUrl) => "file://" + cacheFolder + destinationUrl.Replace(" ", "%20", StringComparison.Ordinal);

    public void Open(string destinationUrl) => OpenRoutine(destinationUrl).Forget();

    public async Task OpenRoutine(string destinationUrl)
    {
        if (IsOpen)
        {
            Load(destinationUrl);
            return;
        }
        if (screenHeight <= 0) Initialize();
        var view = new GameObject(ViewObjectName, Transform.Parent);
        _view = view;
        ViewsCreated++;
        UiKit.Canvas(view, SortOrder);
        view.SetActive(false);
        // A web view reports itself ready a frame or more later; the pages are only loaded after that.
        await Runtime.Async.NextFrame();
        if (!ReferenceEquals(_view, view) || view.IsDestroyed) return;
        Margins = (0, TopMargin(size, screenHeight), 0, 0);
        var page = UiKit.Element("Page", RectTransform.Of(view));
        page.Place(Vector2.Zero, new Vector2(1f, screenHeight > 0 ? 1f - Margins.Top / screenHeight : size), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        _page = page;
        view.SetActive(true);
        Load(destinationUrl);
    }

    /// <summary>Destroys the view when there is one; the closed event is raised either way.</summary>
    public void Close()
    {
        if (_view is not null)
        {
            GameObject.Destroy(_view);
            _view = null;
            _page = null;
            _pageNumber++;
        }
        OnClosed?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_view is not null) GameObject.Destroy(_view);
        _view = null;
    }

    private void Load(string destinationUrl)
    {
        LoadedUrl = PageUrl(CrossPromoAdsIO.TemporaryCachePath, destinationUrl);
        Page = AdPageAddress.Parse(destinationUrl);
        int number = ++_pageNumber;
        OnStarted?.Invoke();
        if (number != _pageNumber || _page is null) return;
        Draw(Page, number);
        ScriptsRun.Add(SoundScript);
    }

    /// <summary>A message of the page numbered <paramref name="number"/>; one from a page no longer shown is dropped.</summary>
    private void Receive(int number, string message)
    {
        if (number != _pageNumber || !IsOpen) return;
        if (message == CrossPromoAdsConstants.WebViewMessages.EXIT) Close();
        else OnClicked?.Invoke(message);
    }

    private void Draw(AdPageAddress page, int number)
    {
        var root = _page!;
        foreach (var child in root.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        if (page.Value("banner") is { } banner) DrawBanner(root, banner, number);
        else DrawFullscreen(root, page, number);
    }

    private void DrawBanner(RectTransform root, string banner, int number)
    {
        var back = UiKit.Box("Banner", root, Color.FromHex("#1E2430"), catchesHits: true);
        back.Rect.StretchToParent();
        var picture = UiKit.Box("Banner picture", back.Rect, Color.White);
        picture.Rect.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        picture.Rect.Inset(0, 190, 0, 0);
        if (ShowPicture(picture, banner) is false)
        {
            picture.Color = Color.FromHex("#3A4660");
            UiKit.Label("Banner name", picture.Rect, CrossPromoAdsIO.GetFileName(banner, true), UiTheme.SmallText, Color.White).Rect.StretchToParent();
        }
        picture.RaycastTarget = true;
        picture.GameObject.AddComponent<Button>().OnClick.AddListener(() => Receive(number, CrossPromoAdsConstants.WebViewMessages.OPEN_STORE_BANNER));
        picture.GameObject.Name = StoreButtonName;
        var privacy = UiKit.Button(back.Rect, "i", ButtonStyle.Plain, UiTheme.SmallText, PrivacyButtonName);
        privacy.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(80, 80));
        privacy.Button.OnClick.AddListener(() => Receive(number, CrossPromoAdsConstants.WebViewMessages.OPEN_PRIVACY_POLICY));
        var close = UiKit.Button(back.Rect, "x", ButtonStyle.Plain, UiTheme.SmallText, CloseButtonName);
        close.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(80, 80));
        close.Button.OnClick.AddListener(() => Receive(number, CrossPromoAdsConstants.WebViewMessages.EXIT));
    }

    private void DrawFullscreen(RectTransform root, AdPageAddress page, int number)
    {
        UiKit.Box("Backdrop", root, Color.FromHex("#10141C"), catchesHits: true).Rect.StretchToParent();
        var video = page.Value("video") ?? "";
        bool rewarded = page.Value("adType") == CrossPromoAdsConstants.AdType.REWARDED;
        var panel = UiKit.Panel(root, rewarded ? "SPONSORED · REWARD" : "SPONSORED", new Vector2(900, 1250), Color.FromHex("#5B6B8C"), closable: false);
        var creative = UiKit.Box(StoreButtonName, panel.Body, UiTheme.Inset, UiTheme.RowRadius, catchesHits: true);
        creative.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-80, 640));
        var still = UiKit.Box("Creative picture", creative.Rect, Color.White);
        still.Rect.StretchToParent();
        // No video can be played here: a creative that is a picture is shown, a video gets a placeholder.
        if (ShowPicture(still, video) is false)
        {
            still.GameObject.SetActive(false);
            UiKit.Icon("Video", creative.Rect, UiIcon.Video, 200).Rect.PlaceAt(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(200, 200));
            var label = UiKit.Label("Video name", creative.Rect, CrossPromoAdsIO.GetFileName(video, true), UiTheme.SmallText, UiTheme.SoftInk);
            label.Rect.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-40, 90));
        }
        creative.GameObject.AddComponent<Button>().OnClick.AddListener(() => Receive(number, CrossPromoAdsConstants.WebViewMessages.OPEN_STORE_FULLSCREEN));

        var install = UiKit.Button(panel.Body, "Install", ButtonStyle.Go, name: StoreButtonName + " install");
        install.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -720), new Vector2(520, UiTheme.ButtonHeight));
        install.Button.OnClick.AddListener(() => Receive(number, CrossPromoAdsConstants.WebViewMessages.OPEN_STORE_FULLSCREEN));
        if (page.Value("playable") is { Length: > 0 })
        {
            var play = UiKit.Button(panel.Body, "Try it", ButtonStyle.Ad, name: PlayableButtonName);
            play.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -860), new Vector2(520, UiTheme.ButtonHeight));
            play.Button.OnClick.AddListener(() => Receive(number, CrossPromoAdsConstants.WebViewMessages.OPEN_STORE_PLAYABLE));
        }
        var privacy = UiKit.Button(panel.Body, "Privacy", ButtonStyle.Plain, UiTheme.SmallText, PrivacyButtonName);
        privacy.Rect.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 40), new Vector2(260, 90));
        privacy.Button.OnClick.AddListener(() => Receive(number, CrossPromoAdsConstants.WebViewMessages.OPEN_PRIVACY_POLICY));
        var close = UiKit.Button(panel.Body, "Close", ButtonStyle.Plain, name: CloseButtonName);
        close.Rect.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(300, UiTheme.ButtonHeight));
        close.Button.OnClick.AddListener(() => Receive(number, CrossPromoAdsConstants.WebViewMessages.EXIT));
    }

    /// <summary>Puts the cached picture of <paramref name="path"/> on <paramref name="image"/>; false when there is none that reads.</summary>
    private bool ShowPicture(Image image, string path)
    {
        var texture = AdPicture.Load(CrossPromoAdsIO.GetTemporaryCacheAssetPath(path));
        if (texture is null) return false;
        image.Sprite = new Sprite(texture, null, path);
        return true;
    }
}

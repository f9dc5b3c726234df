using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Ravnix.UI.Kit;

namespace QuorvelinSpace;

/// <summary>
/// The full-screen test ad of the desktop build, drawn with the window kit over everything but the loading
/// fader: an opaque backdrop that takes every press, a panel that says it is a test ad, a countdown with its bar,
/// a Skip button (a rewarded ad skipped pays nothing) and, once the countdown is over, a Close button. While it is
/// up it holds the keyboard too: Escape presses Skip (or Close), Enter presses Close once it shows.
/// </summary>
public sealed class TestAdScreen : Component
{
    /// <summary>Above every window of the game and its developer tools, under the scene fader.</summary>
    public const int SortOrder = 20000;

    public const string SkipName = "Test ad skip";
    public const string CloseName = "Test ad close";
    public const string AdvertiserName = "Test ad advertiser";

    private TestMediationSdk? _sdk;
    private Text? _title, _countdown, _note;
    private Slider? _bar;
    private KitButton? _skip, _close;
    private Button? _hold;
    private KeyWindow? _keys;
    private float _seconds;
    private int _shownSeconds = -1;

    public GameObject? content;

    /// <summary>Whether the ad is on screen.</summary>
    public bool IsOpen => content is { ActiveSelf: true };

    /// <summary>The countdown's text now ("Reward in 4", "Reward earned!").</summary>
    public string CountdownText => _countdown?.Content ?? "";

    public static TestAdScreen Create(GameObject sdkObject)
    {
        var root = new GameObject("Test ad", sdkObject.Transform);
        var screen = root.AddComponent<TestAdScreen>();
        screen.Build(root);
        return screen;
    }

    private void Build(GameObject root)
    {
        var canvas = UiKit.Canvas(root, SortOrder);
        var fill = UiKit.Fill("Content", canvas.Rect);
        content = fill.GameObject;
        UiKit.Box("Backdrop", fill, Color.FromHex("#1E2430"), catchesHits: true).Rect.StretchToParent();

        var panel = UiKit.Panel(fill, "TEST AD", new Vector2(900, 1180), Color.FromHex("#5B6B8C"), closable: false);
        _title = UiKit.Label("Kind", panel.Body, "", UiTheme.TitleText, UiTheme.Ink, bold: true);
        _title.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-80, 80));

        var advertiser = UiKit.Box(AdvertiserName, panel.Body, UiTheme.Inset, UiTheme.RowRadius, catchesHits: true);
        advertiser.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(-80, 420));
        var icon = UiKit.Icon("Video", advertiser.Rect, UiIcon.Video, 180);
        icon.Rect.PlaceAt(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(180, 180));
        _note = UiKit.Label("Note", advertiser.Rect, "", UiTheme.SmallText, UiTheme.SoftInk);
        _note.Rect.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, 110));
        _note.Wrap = true;
        advertiser.GameObject.AddComponent<Button>().OnClick.AddListener(() => _sdk?.Click());

        _countdown = UiKit.Label("Countdown", panel.Body, "", UiTheme.AmountText, UiTheme.Ink, bold: true);
        _countdown.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -610), new Vector2(-80, 70));
        _bar = UiKit.ProgressBar(panel.Body, UiTheme.Ad);
        _bar.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -700), new Vector2(-120, 44));

        _skip = UiKit.Button(panel.Body, "Skip", ButtonStyle.Plain, name: SkipName);
        _skip.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(420, UiTheme.ButtonHeight));
        _skip.Button.OnClick.AddListener(() => _sdk?.Close());
        _close = UiKit.Button(panel.Body, "Close", ButtonStyle.Go, name: CloseName);
        _close.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(420, UiTheme.ButtonHeight));
        _close.Button.OnClick.AddListener(() => _sdk?.Close());

        // Escape goes to the topmost window that can close; while an interstitial cannot be closed yet, this unseen
        // button takes it, so no window under the ad closes.
        _hold = UiKit.Element("Test ad hold", panel.Body).GameObject.AddComponent<Button>();
        _keys = UiKit.AnswerKeys(content, null, _skip.Button);
        content.SetActive(false);
    }

    public void Open(TestMediationSdk sdk, AdFormat format, string placement, float seconds)
    {
        _sdk = sdk;
        _seconds = Math.Max(0f, seconds);
        _shownSeconds = -1;
        bool rewarded = format == AdFormat.Rewarded;
        if (_title is not null) _title.Content = rewarded ? "Rewarded video" : format == AdFormat.AppOpen ? "App-open ad" : "Interstitial";
        if (_note is not null)
            _note.Content = "A stand-in ad of the desktop build, for placement \"" + placement + "\". No real ad is shown and nothing is opened.";
        _skip?.Button.GameObject.SetActive(rewarded);
        _close?.Button.GameObject.SetActive(!rewarded);
        if (_close is not null) _close.Button.Interactable = false;
        if (_keys is not null)
        {
            _keys.DefaultButton = null;
            _keys.CloseButton = rewarded ? _skip?.Button : _hold;
        }
        content?.SetActive(true);
        ShowTimeLeft(_seconds);
    }

    public void ShowTimeLeft(float left)
    {
        int whole = (int)MathF.Ceiling(left);
        if (_bar is not null) _bar.Value = _seconds <= 0f ? 1f : Math.Clamp(1f - left / _seconds, 0f, 1f);
        if (whole == _shownSeconds || _countdown is null || left <= 0f) return;
        _shownSeconds = whole;
        bool rewarded = _skip is { Button.GameObject.ActiveSelf: true };
        _countdown.Content = string.Format(CultureInfo.InvariantCulture, rewarded ? "Reward in {0}" : "Close in {0}", whole);
    }

    /// <summary>The countdown is over: a rewarded ad has granted its reward; Close replaces Skip and answers Enter and Escape.</summary>
    public void ShowDone(AdFormat format)
    {
        if (_countdown is not null) _countdown.Content = format == AdFormat.Rewarded ? "Reward earned!" : "You can close the ad";
        if (_bar is not null) _bar.Value = 1f;
        _skip?.Button.GameObject.SetActive(false);
        if (_close is not null)
        {
            _close.Button.GameObject.SetActive(true);
            _close.Button.Interactable = true;
        }
        if (_keys is not null)
        {
            _keys.DefaultButton = _close?.Button;
            _keys.CloseButton = _close?.Button;
        }
    }

    public void Close() => content?.SetActive(false);
}

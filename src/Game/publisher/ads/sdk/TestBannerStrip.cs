using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Ravnix.Helpers;
using Ravnix.UI.Kit;

namespace QuorvelinSpace;

/// <summary>
/// The desktop's stand-in banner: a strip across the bottom of the window, as high as the strip the safe area keeps
/// free for it (<see cref="SafeArea.CalculateBannerHeight()"/>), over the game's windows and under the full-screen test
/// ad. Its background is white behind a loaded test banner and clear while another banner stands in or none has loaded.
/// It takes the presses on itself, so nothing under it is pressed through it.
/// </summary>
public sealed class TestBannerStrip : Component
{
    /// <summary>Over every window of the game, under the full-screen test ad.</summary>
    public const int SortOrder = TestAdScreen.SortOrder - 1;

    public const string StripName = "Test banner";

    private RectTransform? _strip;
    private Image? _background;
    private Text? _label;
    private float _shownHeight = -1f;

    public GameObject? content;

    /// <summary>Whether the strip is on screen.</summary>
    public bool IsOpen => content is { ActiveSelf: true };

    /// <summary>Whether a test banner is drawn in the strip (loaded, on an opaque background).</summary>
    public bool HasAd => _label is { GameObject.ActiveSelf: true };

    /// <summary>The strip's rectangle, for the layout tests.</summary>
    public RectTransform? Strip => _strip;

    public static TestBannerStrip Create(GameObject sdkObject, Action onClick)
    {
        var root = new GameObject("Test banner strip", sdkObject.Transform);
        var strip = root.AddComponent<TestBannerStrip>();
        strip.Build(root, onClick);
        return strip;
    }

    private void Build(GameObject root, Action onClick)
    {
        var canvas = UiKit.Canvas(root, SortOrder);
        var fill = UiKit.Fill("Content", canvas.Rect);
        content = fill.GameObject;
        _background = UiKit.Box(StripName, fill, Color.White, catchesHits: true);
        _strip = _background.Rect;
        _label = UiKit.Label("Text", _strip, "Test banner: a stand-in ad of the desktop build", UiTheme.SmallText, Color.FromHex("#5B6B8C"), bold: true);
        _label.Rect.StretchToParent();
        _background.GameObject.AddComponent<Button>().OnClick.AddListener(onClick);
        Place();
        content.SetActive(false);
    }

    protected override void Update() => Place();

    // The strip's share of the window follows the window's size, as the safe area's strip does.
    private void Place()
    {
        if (_strip is null) return;
        var platform = Runtime.Platform;
        float height = platform.ScreenHeight < 1 ? 0f : SafeArea.CalculateBannerHeight() / (float)platform.ScreenHeight;
        if (height == _shownHeight) return;
        _shownHeight = height;
        _strip.AnchorMin = Vector2.Zero;
        _strip.AnchorMax = new Vector2(1f, height);
        _strip.SizeDelta = Vector2.Zero;
        _strip.AnchoredPosition = Vector2.Zero;
    }

    public void Show(bool visible) => content?.SetActive(visible);

    /// <summary>A loaded banner on white, or a clear strip (none loaded, or another banner stands in).</summary>
    public void SetAd(bool loaded, bool opaque)
    {
        if (_background is not null) _background.Color = opaque && loaded ? Color.White : Color.Clear;
        _label?.GameObject.SetActive(loaded && opaque);
    }
}

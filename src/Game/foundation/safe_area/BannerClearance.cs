using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Ravnix.Helpers;

/// <summary>
/// Keeps a screen's root rectangle above the banner strip at the bottom of the window, at every window size: its lower
/// edge follows the strip's height (<see cref="SafeArea.CalculateBannerHeight()"/>) as the window is resized, so no
/// button or counter of the screen lies under the banner. The strip is kept free whether or not a banner shows, so the
/// screen does not jump when one comes or goes.
/// </summary>
public sealed class BannerClearance : Component
{
    public RectTransform? target;

    private float _applied = -1f;

    /// <summary>The share of the window's height the banner strip takes.</summary>
    public static float StripShare(int screenHeight, float dpi) =>
        screenHeight < 1 ? 0f : Math.Clamp(SafeArea.CalculateBannerHeight(screenHeight, dpi) / (float)screenHeight, 0f, 1f);

    protected override void Awake()
    {
        target ??= GetComponent<RectTransform>();
        Apply();
    }

    // A screen hidden while the window was resized catches up as it shows again.
    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    public void Apply()
    {
        if (target is null) return;
        var platform = Runtime.Platform;
        float share = StripShare(platform.ScreenHeight, platform.Dpi);
        if (share == _applied) return;
        _applied = share;
        target.AnchorMin = new Vector2(target.AnchorMin.X, share);
    }
}

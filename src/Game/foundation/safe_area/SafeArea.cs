using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Ravnix.Helpers;

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
}

/// <summary>
/// Turns the device's safe area into normalized anchors for screen-space UI, keeping a strip at the
/// bottom free for a banner advertisement. Rectangles here are pixels with the origin at the
/// bottom-left of the screen. On the desktop the safe area is the whole window.
/// </summary>
public static class SafeArea
{
    // Kept on the current runtime: two runs in one process each have their own screen.
    private sealed class State
    {
        public Rect LastSafeArea;
        public (int Width, int Height) LastScreenSize;
        public ScreenOrientation LastOrientation = ScreenOrientation.Portrait;
        public Vector2 AnchorMin;
        public Vector2 AnchorMax;
    }

    private static State S => FacadeState.Current<State>();

    public static Rect LastSafeArea => S.LastSafeArea;
    public static (int Width, int Height) LastScreenSize => S.LastScreenSize;
    public static ScreenOrientation LastOrientation => S.LastOrientation;
    public static Vector2 AnchorMin => S.AnchorMin;
    public static Vector2 AnchorMax => S.AnchorMax;

    /// <summary>Recomputes the anchors when the screen changed since the last time.</summary>
    public static void Refresh()
    {
        var platform = EngineRuntime.CurrentOrNull?.Platform;
        if (platform is null) return;
        var safeArea = DeviceSafeArea(platform);
        int width = platform.ScreenWidth, height = platform.ScreenHeight;
        var orientation = OrientationOf(width, height);
        if (safeArea == LastSafeArea && width == LastScreenSize.Width && height == LastScreenSize.Height && orientation == LastOrientation) return;

        S.LastScreenSize = (width, height);
        S.LastOrientation = orientation;
        CalculateSafeArea(safeArea);
    }

    internal static void CalculateSafeArea(Rect r)
    {
        S.LastSafeArea = r;
        var platform = EngineRuntime.CurrentOrNull?.Platform;
        if (platform is null) return;
        float w = platform.ScreenWidth, h = platform.ScreenHeight;
        if (w < 1 || h < 1) return;

        float b = CalculateBannerHeight();
        var min = new Vector2(r.X / w, (r.Y + b) / h);
        var max = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
        if (!(min.X >= 0 && min.Y >= 0 && max.X >= 0 && max.Y >= 0)) return;
        S.AnchorMin = min;
        S.AnchorMax = max;
    }

    /// <summary>The height in pixels of the banner strip for the current screen and its DPI.</summary>
    public static int CalculateBannerHeight()
    {
        var platform = EngineRuntime.CurrentOrNull?.Platform;
        return platform is null ? 0 : CalculateBannerHeight(platform.ScreenHeight, platform.Dpi);
    }

    /// <summary>The banner strip for a screen height and DPI: a density step of dpi / 160 (halves to even) times 32, 64, 72 or 96.</summary>
    public static int CalculateBannerHeight(int screenHeight, float dpi)
    {
        int s = (int)MathF.Round(dpi / 160f, MidpointRounding.ToEven);
        if (screenHeight <= 400 * s) return 32 * s;
        if (screenHeight <= 720 * s) return 64 * s;
        if (screenHeight <= 896 * s) return 72 * s;
        return 96 * s;
    }

    /// <summary>Puts the start values back (tests and a fresh run).</summary>
    internal static void Reset()
    {
        var s = S;
        s.LastSafeArea = default;
        s.LastScreenSize = (0, 0);
        s.LastOrientation = ScreenOrientation.Portrait;
        s.AnchorMin = s.AnchorMax = Vector2.Zero;
    }

    /// <summary>The platform's safe area (top-left origin) with the origin moved to the bottom-left.</summary>
    private static Rect DeviceSafeArea(AppPlatform platform)
    {
        var area = platform.SafeArea;
        return new Rect(area.X, platform.ScreenHeight - (area.Y + area.Height), area.Width, area.Height);
    }

    private static ScreenOrientation OrientationOf(int width, int height) =>
        width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
}

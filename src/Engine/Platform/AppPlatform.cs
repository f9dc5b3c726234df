using System.Numerics;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// What the game asks of the device: the screen, the application's identity and version, focus and
/// pause, quitting, link opening and vibration. A host fills it in; tests set what they need.
/// </summary>
public sealed class AppPlatform
{
    private Func<string, bool> _openLink = _ => false;

    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;

    /// <summary>Dots per inch of the screen; 0 when the host cannot tell.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>The area free of notches and rounded corners, in screen pixels (a desktop window: all of it).</summary>
    public Rect SafeArea { get; set; } = new(0, 0, 1080, 1920);

    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "com.waystation.game";
    public string ProductName { get; set; } = "Waystation";

    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>Whether the device may vibrate; on a desktop vibration is a switch that does nothing.</summary>
    public bool VibrationEnabled { get; set; } = true;

    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;
    public event Action? Quitting;
    public event Action<int, int>? ScreenResized;

    /// <summary>Links the game opened; kept so tests and logs can tell what would have opened.</summary>
    public List<string> OpenedLinks { get; } = new();

    public void SetScreenSize(int width, int height, bool safeAreaIsWholeScreen = true)
    {
        if (width <= 0 || height <= 0) return;
        bool changed = width != ScreenWidth || height != ScreenHeight;
        ScreenWidth = width;
        ScreenHeight = height;
        if (safeAreaIsWholeScreen) SafeArea = new Rect(0, 0, width, height);
        if (changed) ScreenResized?.Invoke(width, height);
    }

    /// <summary>
    /// The resolution the game asked to draw at (a phone's screen resolution; on a desktop the size of the
    /// 3D picture, stretched over the window); null until asked.
    /// </summary>
    public (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    /// <summary>The requested resolution as a fraction of the screen's width, 1 when none was asked for.</summary>
    public float ResolutionFraction =>
        RequestedResolution is { } r && ScreenWidth > 0 ? Math.Clamp(r.Width / (float)ScreenWidth, 0.05f, 1f) : 1f;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        RequestedResolution = (width, height, fullScreen);
    }

    /// <summary>Sets how links are opened (the desktop host starts the system browser).</summary>
    public void SetLinkOpener(Func<string, bool> opener) => _openLink = opener;

    /// <summary>
    /// Opens an absolute http or https address; anything else (files, custom schemes, relative
    /// paths) is refused, so text from outside can never start a program. The opener is handed the
    /// parsed address, and only an address written exactly as it parses is opened: a link with white
    /// space, control characters, odd case or anything the parser would have to mend is refused rather
    /// than guessed at. The one form allowed besides is a bare host without its closing "/".
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (ParseWebLink(url) is not { } address) return false;
        OpenedLinks.Add(address);
        return _openLink(address);
    }

    public static bool IsWebLink(string? url) => ParseWebLink(url) is not null;

    /// <summary>The parsed absolute form of an http or https address written exactly in that form, else null.</summary>
    public static string? ParseWebLink(string? url)
    {
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host)) return null;
        var parsed = uri.AbsoluteUri;
        bool exact = string.Equals(url, parsed, StringComparison.Ordinal)
            || (uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0 && string.Equals(url + "/", parsed, StringComparison.Ordinal));
        return exact ? parsed : null;
    }

    internal bool SetFocus(bool focused)
    {
        if (IsFocused == focused) return false;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
        return true;
    }

    internal bool SetPaused(bool paused)
    {
        if (IsPaused == paused) return false;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
        return true;
    }

    internal void RaiseQuitting()
    {
        IsQuitting = true;
        Quitting?.Invoke();
    }
}

namespace Engine.Raylib;

/// <summary>How the desktop window opens and how long it runs.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Waystation";

    /// <summary>The window's size before it is shrunk to fit the monitor; portrait 9:16 by default.</summary>
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;

    /// <summary>Keep the size as given instead of shrinking it to the monitor, unless it is larger than the monitor.</summary>
    public bool ExactSize { get; init; }

    public string? FontPath { get; init; }
    public string? BoldFontPath { get; init; }

    /// <summary>Stop after this many frames (null: until the window closes).</summary>
    public int? Frames { get; init; }

    /// <summary>Stop once this many seconds have passed.</summary>
    public double? Seconds { get; init; }

    /// <summary>Write the last frame to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Draw as fast as possible whatever frame rate the runtime asks for (for measuring what a frame costs).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Log each of the first frames: when it was on screen and where its time went (for looking into start-up).</summary>
    public bool TraceStart { get; init; }

    /// <summary>Open the sound device (off: silent, for runs that must not make a sound).</summary>
    public bool Audio { get; init; } = true;
}

using Engine.Platform;

namespace Ravnix.Systems.Input;

/// <summary>The camera the pointer surface measures its deltas against: its size in pixels.</summary>
public interface IPointerCamera
{
    /// <summary>False once the camera is gone, so the surface looks for the main camera again.</summary>
    bool Exists { get; }

    int PixelWidth { get; }
    int PixelHeight { get; }
}

/// <summary>The desktop's main camera as the pointer sees it: it renders the whole window.</summary>
public sealed class WindowCamera(AppPlatform platform) : IPointerCamera
{
    public bool Exists => true;
    public int PixelWidth => platform.ScreenWidth;
    public int PixelHeight => platform.ScreenHeight;
}

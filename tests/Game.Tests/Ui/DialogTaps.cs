using Engine.Hosting;
using Ravnix.UI;

namespace Game.Tests.Ui;

/// <summary>A finger on the dialog window's button, through the real input path.</summary>
internal static class DialogTaps
{
    /// <summary>Lets the window settle, then taps its button once, as a quick click does (press and release in one frame).</summary>
    public static void TapNext(HeadlessHost host, DialogUI dialog)
    {
        host.StepSeconds(0.5f);
        new PointerDriver(host).Tap(dialog.NextButton.Rect);
    }

    /// <summary>Taps the button by its name until the window closes; false when it is still open after <paramref name="maxTaps"/>.</summary>
    public static bool PlayThrough(HeadlessHost host, DialogUI dialog, int maxTaps = 20)
    {
        var finger = new PointerDriver(host);
        for (int i = 0; i < maxTaps && dialog.IsShowed; i++)
        {
            host.StepSeconds(0.5f);
            finger.Tap("Next button");
        }
        return !dialog.IsShowed;
    }
}

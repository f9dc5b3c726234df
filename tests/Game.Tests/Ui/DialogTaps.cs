using Engine.Hosting;
using Ravnix.UI;

namespace Game.Tests.Ui;

/// <summary>A finger on the dialog window's button.</summary>
internal static class DialogTaps
{
    /// <summary>Lets the window settle, then presses and releases its button once.</summary>
    public static void TapNext(HeadlessHost host, DialogUI dialog)
    {
        host.StepSeconds(0.5f);
        var centre = dialog.NextButton.Rect.ScreenRect.Center;
        foreach (bool held in new[] { false, true, false })
        {
            host.Runtime.Input.SetPointer(centre, held, 0f);
            host.Step();
        }
    }

    /// <summary>Presses the button until the window closes; false when it is still open after <paramref name="maxTaps"/>.</summary>
    public static bool PlayThrough(HeadlessHost host, DialogUI dialog, int maxTaps = 20)
    {
        for (int i = 0; i < maxTaps && dialog.IsShowed; i++) TapNext(host, dialog);
        return !dialog.IsShowed;
    }
}

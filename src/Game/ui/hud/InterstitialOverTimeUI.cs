/*
 * Builds the countdown window in code and redraws it from the times passed in; it keeps no clock,
 * so InterstitialOverTime calls SetProgress every frame of the countdown and then hides the
 * window.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;
using Ravnix.UI.Kit;

namespace Ravnix.UI;

/// <summary>The countdown shown before a timed ad: "ad in 4..." and a bar running down.</summary>
public sealed class InterstitialOverTimeUI : BaseUIBehaviour
{
    public Text? countdownTimer;
    public Slider? slider;

    protected override void Awake() => Build();

    public void Build()
    {
        // UiRoom and Awake both call this; the label made by the first call keeps the second from
        // building another panel.
        if (countdownTimer is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 30);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        var panel = UiKit.Panel(root, "Ad break", new Vector2(760, 380), closable: false);
        countdownTimer = UiKit.Label("Countdown", panel.Body, "", UiTheme.TitleText, bold: true);
        countdownTimer.Rect.Inset(40, 40, 30, 130);
        slider = UiKit.ProgressBar(panel.Body, UiTheme.Ad, UiTheme.BarTrack);
        slider.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(-100, 44));
    }

    public void SetProgress(float time, float maxTime)
    {
        SetTimeText(time);
        // A zero maximum gives an empty bar instead of a division by zero.
        if (slider is not null) slider.Value = maxTime == 0 ? 0 : time / maxTime;
    }

    public void SetTimeText(float time)
    {
        // Rounds down: 5 shows "ad in 5...", 4.9 shows 4, and the last second shows 0.
        if (countdownTimer is not null) countdownTimer.Content = "ad in " + ((int)MathF.Floor(time)).ToString(CultureInfo.InvariantCulture) + "...";
    }

    public void SetImage(float time, float maxTim)
    {
        if (slider is not null) slider.Value = maxTim == 0 ? 0 : time / maxTim;
    }
}

using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Ravnix.UI.Kit;

namespace Game.Desktop.Demos;

/// <summary>
/// A rounded cream panel with a soft shadow, a bold header and a few lines, plus a green button, the
/// coin and gem counters and the frame rate: the screen style of the window kit, painted straight through the overlay painter. Sizes are given
/// at the 1080 x 1920 reference and scaled to the window.
/// </summary>
internal sealed class DemoPanel(EngineRuntime runtime, string title, IReadOnlyList<string> lines) : IOverlayLayer
{
    private static readonly Color PanelColor = UiTheme.Panel;
    private static readonly Color Accent = UiTheme.Accent;
    private static readonly Color Ink = UiTheme.Ink;
    private static readonly Color Go = UiTheme.Go;
    private float _frameTime;

    public int SortOrder => 0;
    public bool Visible => true;

    public void Draw(IOverlayPainter p)
    {
        float k = MathF.Min(p.ScreenWidth / 1080f, p.ScreenHeight / 1920f);
        float margin = 48 * k;
        var panel = new Rect(margin, margin, p.ScreenWidth - 2 * margin, (150 + 64 * lines.Count) * k);
        p.FillRoundedRect(panel with { X = panel.X + 4 * k, Y = panel.Y + 10 * k }, UiTheme.ShadowRadius * k, UiTheme.Shadow);
        p.FillRoundedRect(panel, 24 * k, PanelColor);
        var header = panel with { Height = 104 * k };
        p.PushClip(header);
        p.FillRoundedRect(header with { Height = header.Height + 30 * k }, 24 * k, Accent);
        p.PopClip();
        var titleSize = p.MeasureText(title, 56 * k, bold: true);
        p.DrawText(title, new Vector2(panel.X + (panel.Width - titleSize.X) / 2, header.Y + (header.Height - titleSize.Y) / 2), 56 * k, Color.White, bold: true);
        float y = header.YMax + 22 * k;
        foreach (var line in lines)
        {
            p.DrawText(line, new Vector2(panel.X + 36 * k, y), 36 * k, Ink);
            y += 64 * k;
        }

        // The look of a "go" button and a coin counter.
        var button = new Rect(p.ScreenWidth / 2f - 220 * k, p.ScreenHeight - 230 * k, 440 * k, 140 * k);
        p.FillRoundedRect(button with { Y = button.Y + UiTheme.ButtonLip * k }, UiTheme.ButtonRadius * k, UiTheme.GoLip);
        p.FillRoundedRect(button, UiTheme.ButtonRadius * k, Go);
        var label = p.MeasureText("Build", 56 * k, bold: true);
        p.DrawText("Build", new Vector2(button.Center.X - label.X / 2, button.Center.Y - label.Y / 2), 56 * k, Color.White, bold: true);

        var coin = new Vector2(margin + 40 * k, panel.YMax + 80 * k);
        DrawIcon(p, UiIcon.Money, new Rect(coin.X - 40 * k, coin.Y - 40 * k, 80 * k, 80 * k));
        p.DrawText("12,450", new Vector2(coin.X + 56 * k, coin.Y - 30 * k), 50 * k, Ink, bold: true);

        var gemRect = new Rect(coin.X - 36 * k, coin.Y + 60 * k, 72 * k, 72 * k);
        DrawIcon(p, UiIcon.Gems, gemRect);
        p.DrawText("85", new Vector2(coin.X + 56 * k, gemRect.Y + 6 * k), 50 * k, Ink, bold: true);

        float dt = runtime.Clock.UnscaledDeltaTime;
        if (dt > 0) _frameTime = _frameTime <= 0 ? dt : _frameTime * 0.9f + dt * 0.1f;
        p.DrawText(string.Create(CultureInfo.InvariantCulture, $"{(_frameTime > 0 ? 1f / _frameTime : 0f):F0} fps"), new Vector2(p.ScreenWidth - 200 * k, panel.YMax + 56 * k), 32 * k, Ink);
    }

    private static void DrawIcon(IOverlayPainter p, UiIcon icon, Rect destination)
    {
        var sprite = UiIcons.Get(icon);
        p.DrawTexture(sprite.Texture, destination, sprite.Region, Color.White);
    }
}

using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Game.Desktop.Demos;

/// <summary>
/// A rounded cream panel with a soft shadow, a bold header and a few lines, plus a green button and
/// the frame rate: the screen style, painted straight through the overlay painter. Sizes are given
/// at the 1080 x 1920 reference and scaled to the window.
/// </summary>
internal sealed class DemoPanel(EngineRuntime runtime, string title, IReadOnlyList<string> lines) : IOverlayLayer
{
    private static readonly Color PanelColor = new(1f, 0.97f, 0.90f);
    private static readonly Color Accent = new(0.98f, 0.58f, 0.28f);
    private static readonly Color Ink = new(0.25f, 0.22f, 0.20f);
    private static readonly Color Go = new(0.36f, 0.74f, 0.32f);
    private readonly Texture2D _gem = GemIcon(64);
    private float _frameTime;

    public int SortOrder => 0;
    public bool Visible => true;

    public void Draw(IOverlayPainter p)
    {
        float k = MathF.Min(p.ScreenWidth / 1080f, p.ScreenHeight / 1920f);
        float margin = 48 * k;
        var panel = new Rect(margin, margin, p.ScreenWidth - 2 * margin, (150 + 64 * lines.Count) * k);
        p.FillRoundedRect(panel with { X = panel.X + 4 * k, Y = panel.Y + 10 * k }, 24 * k, new Color(0, 0, 0, 0.18f));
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
        p.FillRoundedRect(button with { Y = button.Y + 10 * k }, 36 * k, new Color(0.22f, 0.50f, 0.20f));
        p.FillRoundedRect(button, 36 * k, Go);
        var label = p.MeasureText("Build", 56 * k, bold: true);
        p.DrawText("Build", new Vector2(button.Center.X - label.X / 2, button.Center.Y - label.Y / 2), 56 * k, Color.White, bold: true);

        var coin = new Vector2(margin + 40 * k, panel.YMax + 80 * k);
        p.FillCircle(coin, 36 * k, new Color(0.85f, 0.62f, 0.10f));
        p.FillCircle(coin, 28 * k, new Color(1f, 0.80f, 0.25f));
        p.DrawText("12,450", new Vector2(coin.X + 56 * k, coin.Y - 30 * k), 50 * k, Ink, bold: true);

        var gemRect = new Rect(coin.X - 36 * k, coin.Y + 60 * k, 72 * k, 72 * k);
        p.DrawTexture(_gem, gemRect, new Rect(0, 0, 1, 1), Color.White);
        p.DrawText("85", new Vector2(coin.X + 56 * k, gemRect.Y + 6 * k), 50 * k, Ink, bold: true);

        float dt = runtime.Clock.UnscaledDeltaTime;
        if (dt > 0) _frameTime = _frameTime <= 0 ? dt : _frameTime * 0.9f + dt * 0.1f;
        p.DrawText(string.Create(CultureInfo.InvariantCulture, $"{(_frameTime > 0 ? 1f / _frameTime : 0f):F0} fps"), new Vector2(p.ScreenWidth - 200 * k, panel.YMax + 56 * k), 32 * k, Ink);
    }

    /// <summary>A blue-violet gem drawn into an image, pixel by pixel: a generated texture on the overlay.</summary>
    private static Texture2D GemIcon(int size)
    {
        var tex = new Texture2D(size, size, "Gem");
        var light = new Color(0.70f, 0.62f, 1f);
        var dark = new Color(0.36f, 0.26f, 0.86f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                // A diamond: flat top from v = -0.55, point at the bottom.
                bool inside = v > -0.55f && (v < -0.2f ? MathF.Abs(u) < 0.75f - (v + 0.55f) * 0.1f : MathF.Abs(u) < (0.9f - v) * 0.65f);
                if (!inside) continue;
                tex.SetPixel(x, y, u < 0 == v < -0.2f ? light : dark);
            }
        tex.Apply();
        return tex;
    }
}

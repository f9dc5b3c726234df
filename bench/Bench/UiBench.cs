/*
 * Measures what a busy UI screen costs per frame when it is drawn without a real display. Run sets
 * up a headless host, has BuildScreen fill a canvas with the list and start the tweens, and hooks
 * a painter into the host's render callback. Frame then moves the pointer and steps the host once;
 * it is called first for a warm-up that is not timed and then for the measured frames.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Bench;

/// <summary>
/// A screen of 300 UI elements (a scroll list of 30 rows of images, texts, buttons and bars) with 100
/// endless tweens, the pointer moving over it and pressing now and then, drawn to the headless painter.
/// Reports the CPU time of whole frames: input, layout, tweens and the drawing pass.
/// </summary>
public sealed class UiBench : IBenchmark
{
    /// <summary>
    /// The element and tween counts given in Description rest on this number: 30 rows give 3 x 30
    /// tweens plus one for every third row, 100 in all.
    /// </summary>
    private const int Rows = 30;

    public string Name => "ui";

    public string Description => "300 UI elements with 100 running tweens, CPU per frame headless (target under 1 ms)";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 3000;
        var host = new HeadlessHost();
        var runtime = host.Runtime;
        runtime.Platform.SetScreenSize(1080, 1920);
        var (canvas, elements) = BuildScreen();
        // Read after BuildScreen, which starts the tweens; they loop without end, so the count
        // still holds while the frames are timed.
        int tweens = TweenManager.For(runtime).ActiveCount;
        var painter = new HeadlessPainter(1080, 1920);
        var registry = runtime.Services.GetOrAdd(() => new DrawRegistry());
        host.Render = () =>
        {
            // Emptied for each frame, so the list doesn't collect the texts of earlier frames and
            // grow through the run.
            painter.DrawnTexts.Clear();
            foreach (var layer in registry.LayersInOrder()) layer.Draw(painter);
        };

        // Untimed frames let JIT compilation and first-time layout happen before the clock starts.
        for (int i = 0; i < 300; i++) Frame(host, i);

        // Allocated before the byte counter is read, so the array is not charged to the frames.
        var times = new double[frames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame(host, i);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        double wall = clock.Elapsed.TotalMilliseconds;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        double kilobytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0 / frames;
        // Sorting turns positions into percentiles: with 3000 frames the median is at 1500, the
        // 95th percentile at 2850 and the longest frame last. The mean comes from the wall clock
        // instead, so it includes the loop's own overhead.
        Array.Sort(times);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui: {elements} elements on the canvas, {tweens} running tweens, {frames} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  per frame: mean {wall / frames:0.000} ms, median {times[frames / 2]:0.000} ms, 95th percentile {times[(int)(frames * 0.95)]:0.000} ms, max {times[^1]:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  process CPU per frame: {cpuMs / frames:0.000} ms (includes the runtime's own threads); allocated {kilobytes:0.0} KB per frame"));
        GC.KeepAlive(canvas);
        return 0;
    }

    private static void Frame(HeadlessHost host, int i)
    {
        // The pointer circles over the list, so hover changes every few frames, and presses every half second.
        float a = i * 0.05f;
        // An ellipse from x 240 to 840 and y 400 to 1400; at 0.05 radians a frame one round takes
        // about 126 frames.
        var p = new Vector2(540 + MathF.Cos(a) * 300, 900 + MathF.Sin(a) * 500);
        host.Runtime.Input.SetPointer(p, i % 30 < 3);
        host.Step();
    }

    private static (Canvas Canvas, int Elements) BuildScreen()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var canvas = canvasObject.AddComponent<Canvas>();

        var view = Element("List", canvas.Rect).GameObject.AddComponent<Image>();
        view.Rect.StretchToParent();
        view.Rect.OffsetMin = new Vector2(40, 200);
        view.Rect.OffsetMax = new Vector2(-40, -200);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Element("Content", view.Rect);
        // Pinned to the view's top edge with the pivot there too, so the content grows downwards
        // as its height is fitted.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 12;
        list.Padding = Padding.All(16);
        list.ChildForceExpandWidth = true;
        // The height follows the rows: 30 x 140, 29 gaps of 12 and 32 of padding make 4580, far
        // more than the view shows, so there is something to scroll and clip.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        for (int r = 0; r < Rows; r++)
        {
            var row = Element($"Row {r}", content).GameObject.AddComponent<Image>();
            row.CornerRadius = 18;
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 140;

            var icon = Box("Icon", row.Rect, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(90, 90), Color.FromHex("#FF8A3D"));
            var title = Label("Title", row.Rect, $"Upgrade {r + 1}", 36, bold: true, new Vector2(150, 30));
            var price = Label("Price", row.Rect, $"<color=#45C35A>{(r + 1) * 250}</color> coins", 28, bold: false, new Vector2(150, -25));
            var barBack = Box("Bar", row.Rect, new Vector2(0, 0.5f), new Vector2(500, -35), new Vector2(260, 24), Color.Gray);
            var fill = Box("Fill", barBack.Rect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 24), Color.Green);
            fill.Type = ImageType.Filled;
            var buttonFace = Box("Buy", row.Rect, new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(200, 90), Color.FromHex("#45C35A"));
            buttonFace.CornerRadius = 24;
            buttonFace.GameObject.AddComponent<Button>();
            Label("Caption", buttonFace.Rect, "Buy", 34, bold: true, Vector2.Zero);
            var badge = Box("Badge", row.Rect, new Vector2(1, 1), new Vector2(-30, -20), new Vector2(30, 30), Color.Red);
            Label("Level", row.Rect, $"Lv {r % 7 + 1}", 28, bold: true, new Vector2(40, -50));

            // Ten elements a row; 100 tweens over the 30 rows (every third row carries four, the others three).
            icon.Transform.TweenScale(1.15f, 0.5f + r * 0.01f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            fill.TweenFill(0f, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
            badge.TweenColor(Color.Yellow, 0.8f).SetLoops(-1, LoopType.Yoyo);
            if (r % 3 == 0) title.Rect.TweenAnchorPosX(170, 1f).SetLoops(-1, LoopType.Yoyo);
            _ = price;
        }
        // Counted from the finished tree, so List and Content come on top of the 300 elements in
        // the rows.
        int elements = canvas.GetComponentsInChildren<RectTransform>().Length;
        return (canvas, elements);
    }

    private static RectTransform Element(string name, RectTransform parent) => RectTransform.Create(name, parent.Transform);

    /// <summary>
    /// Both anchors share one point, so the size is fixed and the position is measured from that
    /// point of the parent: anchor (1, 0.5) with x -130 lies 130 left of the right edge.
    /// </summary>
    private static Image Box(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = Element(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Text Label(string name, RectTransform parent, string content, float size, bool bold, Vector2 position)
    {
        var rt = Element(name, parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        // The left-middle pivot makes x the left edge of the text box, whatever its width.
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(320, 50);
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Bold = bold;
        // The pointer passes through the text, so a press on the caption reaches the button
        // beneath.
        text.RaycastTarget = false;
        return text;
    }
}

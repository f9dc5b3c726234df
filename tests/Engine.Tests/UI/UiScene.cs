using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless runtime with one scaled canvas, and a finger to press it with.</summary>
internal sealed class UiScene
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost();
        Host.Runtime.Platform.SetScreenSize(width, height);
        var go = new GameObject("Canvas");
        Scaler = go.AddComponent<CanvasScaler>();
        Canvas = go.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public UiSystem Ui => UiSystem.For(Host.Runtime);

    /// <summary>An element with both anchors and the pivot at <paramref name="anchor"/>, placed at <paramref name="position"/> with <paramref name="size"/>.</summary>
    public RectTransform Rect(string name, Vector2 anchor, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        var rt = RectTransform.Create(name, (parent ?? Canvas.Rect).Transform);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public Image Image(string name, Vector2 anchor, Vector2 position, Vector2 size, RectTransform? parent = null) =>
        Rect(name, anchor, position, size, parent).GameObject.AddComponent<Image>();

    public Button Button(string name, Vector2 anchor, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        var image = Image(name, anchor, position, size, parent);
        return image.GameObject.AddComponent<Button>();
    }

    public void Point(Vector2 screen, bool held, float wheel = 0f)
    {
        Runtime.Input.SetPointer(screen, held, wheel);
        Host.Step();
    }

    public void Press(Vector2 screen) => Point(screen, true);
    public void Release(Vector2 screen) => Point(screen, false);

    public void Tap(Vector2 screen)
    {
        Point(screen, false);
        Press(screen);
        Release(screen);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Point(from, false);
        Press(from);
        for (int i = 1; i <= steps; i++) Point(Vector2.Lerp(from, to, i / (float)steps), true);
        Release(to);
    }
}

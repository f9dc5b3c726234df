using System.Numerics;
using Engine.Scenes;

namespace Ravnix.Helpers;

/// <summary>A UI rectangle whose corner anchors can be set (normalized, bottom-left origin).</summary>
public interface IAnchoredRect
{
    Vector2 AnchorMin { get; set; }
    Vector2 AnchorMax { get; set; }
}

/// <summary>Fits its UI rectangle to the safe area once, when created, from the anchors computed last.</summary>
public sealed class SafeAreaLayout : Component
{
    public IAnchoredRect? safeContent;

    protected override void Awake()
    {
        safeContent ??= GetComponent<IAnchoredRect>();
        ApplySafeArea();
    }

    public void ApplySafeArea()
    {
        if (safeContent is null) return;
        safeContent.AnchorMin = SafeArea.AnchorMin;
        safeContent.AnchorMax = SafeArea.AnchorMax;
    }
}

/// <summary>Shows the safe area every frame: the strip above it, the area itself, and the strip below it with the banner.</summary>
public sealed class SafeAreaVisualizer : Component
{
    public IAnchoredRect? safeAreaPanel;
    public IAnchoredRect? topPanel;
    public IAnchoredRect? bottomPanel;

    protected override void Update() => ApplySafeArea();

    public void ApplySafeArea()
    {
        SafeArea.Refresh();
        Set(topPanel, new Vector2(0, SafeArea.AnchorMax.Y), Vector2.One);
        Set(safeAreaPanel, SafeArea.AnchorMin, SafeArea.AnchorMax);
        Set(bottomPanel, Vector2.Zero, new Vector2(1, SafeArea.AnchorMin.Y));
    }

    private static void Set(IAnchoredRect? rect, Vector2 min, Vector2 max)
    {
        if (rect is null) return;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }
}

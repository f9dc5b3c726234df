using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A screen-space canvas: the root of a tree of UI objects drawn over the 3D scene, in hierarchy order
/// (parents before children, siblings in order), clipped by masks. Its rect covers the screen in canvas
/// units: pixels divided by the <see cref="CanvasScaler"/>'s factor when the object has one.
/// A canvas inside another canvas's tree is drawn and laid out as part of the outer one.
/// While enabled, a root canvas is an overlay layer of the runtime's <see cref="DrawRegistry"/>.
/// </summary>
public sealed class Canvas : Component, IOverlayLayer
{
    private readonly List<RectTransform> _nodes = new();
    private readonly List<Vector2> _scratch = new();
    private RectTransform? _rect;
    private bool _registered;
    // The UI stamp before the last layout pass that changed nothing; while the stamp still reads it, a pass would
    // change nothing again, so it is skipped.
    private int? _settledStamp;

    /// <summary>Canvases of higher order draw later (on top) and take the pointer first.</summary>
    public int SortOrder { get; set; }

    public bool Visible => IsActiveAndEnabled && _registered;

    public RectTransform Rect => _rect ??= RectTransform.Of(GameObject);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The screen size in pixels the canvas was last laid out for.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    internal int RegistrationOrder { get; set; }

    internal UiSystem Ui => Rect.Ui;

    /// <summary>The position on this canvas (relative to its centre, canvas units) of a point of the screen (pixels, top-left origin).</summary>
    public Vector2 ScreenToCanvasPosition(Vector2 screenPoint)
    {
        UpdateRootShape();
        Rect.ScreenPointToLocal(screenPoint, out var local);
        return local;
    }

    /// <summary>The position on this canvas (relative to its pivot) of a viewport point (0..1 across the view, y up).</summary>
    public Vector2 ViewportToCanvasPosition(Vector2 viewport)
    {
        var s = Size;
        var p = Rect.Pivot;
        return new Vector2(viewport.X * s.X - s.X * p.X, viewport.Y * s.Y - s.Y * p.Y);
    }

    /// <summary>The canvas position of a world point, given the camera's projection of world points to viewport points.</summary>
    public Vector2 WorldToCanvasPosition(Vector3 worldPoint, Func<Vector3, Vector2> worldToViewport) =>
        ViewportToCanvasPosition(worldToViewport(worldPoint));

    /// <summary>Lays the canvas out now: its size for the screen, layout groups and fitters, and the transforms of its elements.</summary>
    public void UpdateLayout()
    {
        if (!_registered) return;
        UpdateRootShape();
        var ui = Ui;
        int stamp = ui.Stamp;
        if (_settledStamp == stamp) return;
        CollectNodes();
        foreach (var rt in _nodes) rt.PullFromTransform();
        ui.InLayoutPass = true;
        try
        {
            for (int axis = 0; axis < 2; axis++)
            {
                for (int i = _nodes.Count - 1; i >= 0; i--)
                {
                    var components = _nodes[i].GameObject.Components;
                    for (int k = 0; k < components.Count; k++)
                        if (components[k] is ILayoutElement element && components[k].IsActiveAndEnabled) element.CalculateLayoutInput(axis);
                }
                foreach (var rt in _nodes)
                {
                    var components = rt.GameObject.Components;
                    for (int k = 0; k < components.Count; k++)
                        if (components[k] is ContentSizeFitter fitter && fitter.IsActiveAndEnabled) fitter.SetLayout(axis);
                    for (int k = 0; k < components.Count; k++)
                        if (components[k] is LayoutGroup group && group.IsActiveAndEnabled) group.SetLayout(axis);
                }
            }
        }
        finally
        {
            ui.InLayoutPass = false;
        }
        foreach (var rt in _nodes) rt.PushToTransform();
        _settledStamp = ui.Stamp == stamp ? stamp : null;
    }

    /// <summary>Draws the canvas; the host calls it as an overlay layer.</summary>
    public void Draw(IOverlayPainter painter)
    {
        if (!_registered) return;
        var ui = Ui;
        var before = ui.ScreenSize;
        ui.NoteDrawn(painter);
        if (before != ui.ScreenSize || ScreenSize != ui.ScreenSize) UpdateLayout();
        var context = new UiDrawContext(painter, ScreenSize.Y, _scratch);
        DrawNode(GameObject, painter, context, 1f);
    }

    /// <summary>The topmost graphic of this canvas that catches hits at a screen point.</summary>
    public Graphic? Raycast(Vector2 screenPoint) =>
        _registered ? HitNode(GameObject, screenPoint, true) : null;

    protected override void Awake() => _rect ??= RectTransform.Of(GameObject);

    protected override void OnEnable()
    {
        if (GameObject.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null) return;
        Rect.DrivingCanvas = this;
        _registered = true;
        Ui.Register(this);
        UpdateRootShape();
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        Ui.Unregister(this);
        Rect.DrivingCanvas = null;
    }

    private void UpdateRootShape()
    {
        var screen = Ui.ScreenSize;
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler is { Enabled: true } ? scaler.ScaleFactorFor(screen) : 1f;
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        ScaleFactor = scale;
        ScreenSize = screen;
        var t = Transform;
        var centre = new Vector3(screen.X / 2f, screen.Y / 2f, 0f);
        if (t.Position != centre) t.Position = centre;
        if (t.LocalScale != new Vector3(scale, scale, 1f)) t.LocalScale = new Vector3(scale, scale, 1f);
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        Rect.SetCanvasShape(screen / scale);
    }

    private void CollectNodes()
    {
        _nodes.Clear();
        Collect(GameObject);

        void Collect(GameObject go)
        {
            if (!go.ActiveSelf) return;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) return;
            _nodes.Add(rt);
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
        }
    }

    private static void DrawNode(GameObject go, IOverlayPainter painter, UiDrawContext context, float alpha)
    {
        if (!go.ActiveSelf) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null) return;

        Mask? mask = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is CanvasGroup group) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            else if (c is Mask m) mask = m;
        }
        // A group faded out hides its whole tree.
        if (alpha <= 0f) return;

        var element = context.For(rt, alpha);
        if (mask is null || mask.ShowMaskGraphic)
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && g.Enabled) g.DrawGraphic(element);
        }
        if (mask is not null) painter.PushClip(element.ScreenBounds(rt.Rect));
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].GameObject, painter, context, alpha);
        if (mask is not null) painter.PopClip();
    }

    private static Graphic? HitNode(GameObject go, Vector2 screenPoint, bool blocks)
    {
        if (!go.ActiveSelf) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null) return null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is CanvasGroup group) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            else if (c is Mask && !rt.ContainsScreenPoint(screenPoint)) return null;
        }

        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i].GameObject, screenPoint, blocks);
            if (hit is not null) return hit;
        }

        if (!blocks) return null;
        Graphic? candidate = null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { RaycastTarget: true, Enabled: true } g) candidate = g;
        if (candidate is null) return null;
        return rt.ScreenPointToLocal(screenPoint, out var local) && candidate.HitTest(local) ? candidate : null;
    }
}

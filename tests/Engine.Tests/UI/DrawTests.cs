/*
 * Checks what a canvas asks its painter to draw, and that a UI template can be instantiated with
 * injection and then clicked. The drawing tests build a scene, pass a RecordingPainter to the
 * canvas and compare the recorded strings, so both the order and the numbers of the calls count.
 * Expected positions come from a 1080 by 1920 screen with its origin at the top left. The last
 * test instead goes through a container, a layout pass and a tap.
 */
using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Rect = Engine.Core.Rect;

namespace Engine.Tests.UI;

public class DrawTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Writes down what it is asked to draw, one line a call.</summary>
    private sealed class RecordingPainter : IOverlayPainter
    {
        /// <summary>
        /// Text is measured by the headless painter at the same screen size, while the drawing
        /// calls are only written down.
        /// </summary>
        private readonly HeadlessPainter _measure = new(1080, 1920);
        public List<string> Calls { get; } = new();
        public int ScreenWidth => 1080;
        public int ScreenHeight => 1920;
        public void FillRect(Rect rect, Color color) => Calls.Add($"rect {rect.X},{rect.Y},{rect.Width},{rect.Height} a={color.A:0.##}");
        public void FillRoundedRect(Rect rect, float radius, Color color) => Calls.Add($"rounded {rect.Width}x{rect.Height} r={radius}");
        /// <summary>
        /// Outlines, circles and lines are not recorded, so a test cannot notice them in Calls.
        /// </summary>
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        /// <summary>
        /// The point count and the strip flag are enough to tell a rotated quad, a radial fill and
        /// a mesh apart.
        /// </summary>
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color, bool strip = false) => Calls.Add($"polygon {points.Length}{(strip ? " strip" : "")}");
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawTexture(ITexture texture, Rect destination, Rect sourceUv, Color tint) => Calls.Add($"texture {destination.Width}x{destination.Height} uv {sourceUv.Width}");
        public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) => Calls.Add($"text {text}");
        public Vector2 MeasureText(string text, float size, bool bold = false) => _measure.MeasureText(text, size, bold);
        public void PushClip(Rect rect) => Calls.Add($"clip {rect.X},{rect.Y},{rect.Width},{rect.Height}");
        public void PopClip() => Calls.Add("unclip");
    }

    /// <summary>
    /// Stands in where a sprite needs a texture with a size; it holds no pixels.
    /// </summary>
    private sealed class FixedTexture(int width, int height) : ITexture
    {
        public int Width => width;
        public int Height => height;
    }

    [Fact]
    public void A_canvas_draws_in_hierarchy_order_and_clips_the_children_of_masks()
    {
        var scene = new UiScene();
        var panel = scene.Image("panel", Centre, Vector2.Zero, new Vector2(400, 400));
        panel.CornerRadius = 24;
        panel.GameObject.AddComponent<Mask>();
        var row = scene.Image("row", Centre, Vector2.Zero, new Vector2(100, 100), panel.Rect);
        var label = RectTransform.Create("label", row.Transform).GameObject.AddComponent<Text>();
        label.Content = "hi";
        scene.Image("after", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var painter = new RecordingPainter();

        scene.Canvas.Draw(painter);

        // The mask's own graphic comes before its clip, and the clip is lifted before the next
        // sibling. The centred panel starts at (1080 - 400) / 2 = 340 and (1920 - 400) / 2 = 760.
        // The last image is anchored at the bottom left, so its top is at 1920 - 10 = 1910.
        Assert.Equal(new[]
        {
            "rounded 400x400 r=24",
            "clip 340,760,400,400",
            "rect 490,910,100,100 a=1",
            "text hi",
            "unclip",
            "rect 0,1910,10,10 a=1",
        }, painter.Calls);
    }

    [Fact]
    public void Faded_groups_inactive_objects_and_disabled_graphics_draw_nothing()
    {
        var scene = new UiScene();
        var faded = scene.Image("faded", Centre, Vector2.Zero, new Vector2(100, 100));
        var group = faded.GameObject.AddComponent<CanvasGroup>();
        // The group's alpha multiplies into the image's, so a full image is drawn at 0.5.
        group.Alpha = 0.5f;
        var off = scene.Image("off", Centre, Vector2.Zero, new Vector2(100, 100));
        off.GameObject.SetActive(false);
        var disabled = scene.Image("disabled", Centre, Vector2.Zero, new Vector2(100, 100));
        disabled.Enabled = false;
        var painter = new RecordingPainter();

        scene.Canvas.Draw(painter);
        Assert.Equal(new[] { "rect 490,910,100,100 a=0.5" }, painter.Calls);
        Assert.Equal(0.5f, faded.EffectiveAlpha);
        Assert.False(off.IsVisible);

        group.Alpha = 0f;
        // Calls keeps growing across draws, so it is emptied before the second one is judged.
        painter.Calls.Clear();
        scene.Canvas.Draw(painter);
        Assert.Empty(painter.Calls);
        Assert.False(faded.IsVisible);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, "texture 50x100 uv 0.25")]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, "texture 200x25 uv 1")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, "polygon 20")]
    public void A_filled_image_draws_the_filled_part(FillMethod method, FillOrigin origin, string expected)
    {
        var scene = new UiScene();
        var image = scene.Image("bar", Centre, Vector2.Zero, new Vector2(200, 100));
        image.Sprite = new Sprite(new FixedTexture(64, 64), new Rect(0, 0, 1, 0.5f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        var painter = new RecordingPainter();

        scene.Canvas.Draw(painter);

        // Single also fails when more than one call was made, so the unfilled part must not be
        // drawn.
        Assert.Equal(expected, painter.Calls.Single());
    }

    [Fact]
    public void A_rotated_image_draws_as_a_polygon_and_a_mesh_as_a_strip()
    {
        var scene = new UiScene();
        var image = scene.Image("tilted", Centre, Vector2.Zero, new Vector2(100, 100));
        // A tilted image cannot be given as an upright rect, so it goes out as its four corners.
        image.Transform.LocalRotation = Rotation.Euler(0, 0, 30);
        var mesh = RectTransform.Create("road", scene.Canvas.Rect.Transform).GameObject.AddComponent<MeshGraphic>();
        var strip = new List<Vector2>();
        // Each of the three path points yields two vertices, six in all, set half the width of 10
        // to either side. The path starts along X, so the first pair lies at Y 5 and -5.
        MeshGraphic.StripAlong(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(200, 50) }, 10f, strip);
        mesh.SetVertices(strip);
        var painter = new RecordingPainter();

        scene.Canvas.Draw(painter);

        Assert.Equal(new[] { "polygon 4", "polygon 6 strip" }, painter.Calls);
        Assert.Equal(new Vector2(0, 5), strip[0]);
        Assert.Equal(new Vector2(0, -5), strip[1]);
    }

    public sealed class Wallet
    {
        public int Spent { get; set; }
    }

    public sealed class BuyRow : Component
    {
        /// <summary>
        /// Filled in by the container and read only when the button is clicked, not in Awake.
        /// </summary>
        [Inject] private readonly Wallet _wallet = null!;

        /// <summary>
        /// Needs a Button on the same object by the time Awake runs; without one the lookup gives
        /// null and this throws.
        /// </summary>
        protected override void Awake() => GetComponent<Button>()!.OnClick.AddListener(() => _wallet.Spent += 10);
    }

    [Fact]
    public void A_ui_template_instantiates_with_injection_into_a_laid_out_list()
    {
        var scene = new UiScene();
        var container = new DiContainer();
        // A single instance is what lets the last assertion see the money spent through the row's
        // injected wallet.
        container.Bind<Wallet>().AsSingle();
        container.Build();
        var list = scene.Rect("list", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 1000));
        list.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandWidth = true;
        // Runs once for each instance. BuyRow is added last, so the Button that its Awake looks up
        // is already there.
        var template = new Template("Row", parent =>
        {
            var rt = RectTransform.Create("Row", parent);
            rt.GameObject.AddComponent<Image>();
            rt.GameObject.AddComponent<Button>();
            rt.GameObject.AddComponent<LayoutElement>().PreferredHeight = 120;
            rt.GameObject.AddComponent<BuyRow>();
            return rt.GameObject;
        });

        container.InstantiateTemplate(template, list.Transform);
        var second = container.InstantiateTemplate(template, list.Transform);
        // The frame lays the rows out; the rect below and the tap depend on it.
        scene.Host.Step();
        // The 600 wide list is centred, so X is (1080 - 600) / 2 = 240. The list hangs from the
        // top of the screen, and the first row of 120 pushes the second down to Y 120.
        Assert.Equal(new Rect(240, 120, 600, 120), second.GetComponent<RectTransform>()!.ScreenRect);

        // Y 180 is the middle of the second row, which spans 120 to 240. A total of 10 shows that
        // just one row reacted.
        scene.Tap(new Vector2(540, 180));

        Assert.Equal(10, container.Resolve<Wallet>().Spent);
    }
}

using System.Globalization;
using System.Numerics;
using CharacterCore;
using CommonCode;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.UI.Kit;

namespace Game.Desktop.Demos;

/// <summary>
/// The state-machine sample: three heroes around a hearth on the south bank of a river (the near one),
/// enemies patrolling both banks, two bridges between them. Heroes wander, fight what they meet and warm up when hurt;
/// enemies patrol, chase, attack and die. A panel lists every character's state and health.
/// </summary>
public sealed class FsmDemo : IDemo
{
    public string Name => "fsm";

    public string Description => "State-machine sample: heroes and enemies on walkable ground";

    public void Build(EngineRuntime runtime)
    {
        // From above the south bank, looking north over the river, so the long side of the ground runs up the tall window.
        var camera = DemoWorld.SetUp(runtime, cameraDistance: 40f);
        camera.Transform.Position = new Vector3(0, 60, -26);
        camera.Transform.LookAt(new Vector3(0, 0, 1));
        camera.FieldOfView = 50f;

        var surface = Ground();
        DemoWorld.Renderer("River", PrimitiveMesh.Plane(140, 140), new Vector3(0, -0.3f, 0), new Material("Water", Water));
        foreach (var area in surface.Areas)
        {
            var size = area.Max - area.Min;
            var center = (area.Min + area.Max) / 2f;
            DemoWorld.Renderer("Ground", PrimitiveMesh.Box(new Vector3(size.X, 0.3f, size.Y)), new Vector3(center.X, area.Y - 0.15f, center.Y),
                new Material("Ground", size.X < 6f ? Planks : DemoWorld.Grass));
        }

        var content = runtime.Services.Find<IContentLoader>() ?? new ContentLoader(ContentLoader.DefaultRoot, runtime.Log);
        var world = new SampleWorld(runtime, SampleWorld.LoadTransitions(content), surface);
        world.AddHearth(new Vector3(0, 0, -15));
        world.AddHero("Hero 1", new Vector3(-4, 0, -12));
        world.AddHero("Hero 2", new Vector3(0, 0, -9));
        world.AddHero("Hero 3", new Vector3(4, 0, -12));
        // One enemy close enough to the heroes to be met in the first seconds.
        world.AddEnemy("Enemy 1", new Vector3(7, 0, -7), new Vector3(6, 0, -8));
        world.AddEnemy("Enemy 2", new Vector3(-6, 0, 10), new Vector3(-6, 0, 12));
        world.AddEnemy("Enemy 3", new Vector3(6, 0, 10), new Vector3(6, 0, 12));
        world.AddEnemy("Enemy 4", new Vector3(0, 0, 18), new Vector3(0, 0, 17));
        world.AddEnemy("Enemy 5", new Vector3(-8, 0, -19), new Vector3(-6, 0, -18));

        var draw = runtime.Services.GetOrAdd(() => new DrawRegistry());
        draw.Add(new SampleWorldDrawable(world));
        draw.Add(new StatePanel(world));
    }

    private static readonly Color Water = new(0.30f, 0.55f, 0.78f);
    private static readonly Color Planks = new(0.62f, 0.45f, 0.28f);

    /// <summary>Two banks of 26 x 22 with a river 4 wide between them, crossed by two bridges.</summary>
    private static NavSurface Ground()
    {
        var surface = new NavSurface(cellSize: 1f);
        surface.AddRectangle(new Vector3(0, 0, -13), new Vector2(26, 22));
        surface.AddRectangle(new Vector3(0, 0, 13), new Vector2(26, 22));
        surface.AddRectangle(new Vector3(-7, 0, 0), new Vector2(3, 4));
        surface.AddRectangle(new Vector3(7, 0, 0), new Vector2(3, 4));
        surface.Prepare();
        return surface;
    }

    /// <summary>Every character with its current state and health, in the top-left corner.</summary>
    private sealed class StatePanel(SampleWorld world) : IOverlayLayer
    {
        private static readonly Color Back = UiTheme.Panel;
        private static readonly Color Text = UiTheme.Ink;
        private static readonly Color Dim = UiTheme.SoftInk;

        public int SortOrder => 100;

        public bool Visible => true;

        public void Draw(IOverlayPainter painter)
        {
            // Laid out at the 1080 x 1920 reference and scaled to the window.
            float k = MathF.Min(painter.ScreenWidth / 1080f, painter.ScreenHeight / 1920f);
            var characters = world.Heroes.Cast<Character>().Concat(world.Enemies).ToList();
            float size = 30f * k, line = 40f * k, left = 48f * k, top = 40f * k;
            var panel = new Rect(24f * k, 24f * k, 640f * k, 36f * k + line * (characters.Count + 1));
            painter.FillRoundedRect(panel with { Y = panel.Y + UiTheme.ShadowDrop * k }, UiTheme.ShadowRadius * k, UiTheme.Shadow);
            painter.FillRoundedRect(panel, UiTheme.PanelRadius * k, Back);
            painter.DrawText("State machines", new Vector2(left, top), size, Text, bold: true);
            float y = top + line + 4f * k;
            foreach (var character in characters)
            {
                string state = character.machine.CurrentPreset?.Key.Replace("Preset", "", StringComparison.Ordinal) ?? "stopped";
                var colour = character.Stats.IsDead ? Dim : Text;
                painter.FillCircle(new Vector2(left + 12f * k, y + size * 0.55f), 12f * k, character.Body.CurrentColor);
                painter.DrawText(character.GameObject.Name, new Vector2(left + 40f * k, y), size, colour);
                painter.DrawText(state, new Vector2(left + 200f * k, y), size, colour);
                painter.DrawText(character.Stats.health.ToString(CultureInfo.InvariantCulture) + " hp", new Vector2(left + 480f * k, y), size, colour);
                y += line;
            }
        }
    }
}

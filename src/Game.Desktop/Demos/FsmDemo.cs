using System.Globalization;
using System.Numerics;
using CharacterCore;
using CommonCode;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Rendering;

namespace Game.Desktop.Demos;

/// <summary>
/// The state-machine sample: three heroes around a hearth on the south bank of a river, enemies patrolling
/// both banks, two bridges between them. Heroes wander, fight what they meet and warm up when hurt;
/// enemies patrol, chase, attack and die. A panel lists every character's state and health.
/// </summary>
public sealed class FsmDemo : IDemo
{
    public string Name => "fsm";

    public string Description => "State-machine sample: heroes and enemies on walkable ground";

    public void Build(EngineRuntime runtime)
    {
        var content = runtime.Services.Find<IContentLoader>() ?? new ContentLoader(ContentLoader.DefaultRoot, runtime.Log);
        var world = new SampleWorld(runtime, SampleWorld.LoadTransitions(content), Ground());

        world.AddHearth(new Vector3(0, 0, -18));
        world.AddHero("Hero 1", new Vector3(-4, 0, -14));
        world.AddHero("Hero 2", new Vector3(0, 0, -11));
        world.AddHero("Hero 3", new Vector3(4, 0, -14));
        // One enemy close enough to the heroes to be met in the first seconds.
        world.AddEnemy("Enemy 1", new Vector3(8, 0, -10), new Vector3(9, 0, -8));
        world.AddEnemy("Enemy 2", new Vector3(-18, 0, 12), new Vector3(-18, 0, 14));
        world.AddEnemy("Enemy 3", new Vector3(18, 0, 12), new Vector3(18, 0, 14));
        world.AddEnemy("Enemy 4", new Vector3(0, 0, 22), new Vector3(0, 0, 22));
        world.AddEnemy("Enemy 5", new Vector3(-14, 0, -22), new Vector3(-16, 0, -22));

        var draw = runtime.Services.GetOrAdd(() => new DrawRegistry());
        draw.Add(new SampleWorldDrawable(world));
        draw.Add(new StatePanel(world));
    }

    /// <summary>Two banks of 60 x 28 with a river 4 wide between them, crossed by two bridges.</summary>
    private static NavSurface Ground()
    {
        var surface = new NavSurface(cellSize: 1f);
        surface.AddRectangle(new Vector3(0, 0, -16), new Vector2(60, 28));
        surface.AddRectangle(new Vector3(0, 0, 16), new Vector2(60, 28));
        surface.AddRectangle(new Vector3(-15, 0, 0), new Vector2(4, 4));
        surface.AddRectangle(new Vector3(15, 0, 0), new Vector2(4, 4));
        surface.Prepare();
        return surface;
    }

    /// <summary>Every character with its current state and health, in the top-left corner.</summary>
    private sealed class StatePanel(SampleWorld world) : IOverlayLayer
    {
        private static readonly Color Back = new(0f, 0f, 0f, 0.55f);
        private static readonly Color Text = new(0.95f, 0.95f, 0.95f);
        private static readonly Color Dim = new(0.6f, 0.6f, 0.6f);

        public int SortOrder => 100;

        public bool Visible => true;

        public void Draw(IOverlayPainter painter)
        {
            var characters = world.Heroes.Cast<Character>().Concat(world.Enemies).ToList();
            const float size = 18f, line = 24f, left = 24f, top = 24f;
            painter.FillRoundedRect(new Rect(12, 12, 380, 44 + line * characters.Count), 10f, Back);
            painter.DrawText("State machines", new Vector2(left, top), size, Text, bold: true);
            float y = top + line + 6f;
            foreach (var character in characters)
            {
                string state = character.machine.CurrentPreset?.Key.Replace("Preset", "", StringComparison.Ordinal) ?? "stopped";
                var colour = character.Stats.IsDead ? Dim : Text;
                painter.FillCircle(new Vector2(left + 6f, y + size * 0.6f), 6f, character.Body.CurrentColor);
                painter.DrawText(character.GameObject.Name, new Vector2(left + 20f, y), size, colour);
                painter.DrawText(state, new Vector2(left + 120f, y), size, colour);
                painter.DrawText(character.Stats.health.ToString(CultureInfo.InvariantCulture) + " hp", new Vector2(left + 290f, y), size, colour);
                y += line;
            }
        }
    }
}

using Engine.Hosting;
using Engine.Rendering;
using Ravnix.Boot;

namespace Game.Desktop.Demos;

/// <summary>
/// The game as it starts, at the intro, with nothing of the town drawn: only the stage's ground under its sky
/// colour and light, and the intro dialog over it. Everything else of the game runs as usual (its systems,
/// its UI, the quality the game picks from its settings record), so a frame here costs what the engine and
/// the game spend on a frame whatever the town holds; the render benchmark sets it against a bare Raylib
/// program drawing a lit plane and a panel with text.
/// </summary>
public sealed class StageDemo : IDemo
{
    public const string GroundName = "Ground";

    public string Name => "stage";

    public string Description => "the game at the intro with only the ground, the sky colour and the intro dialog drawn (a frame's fixed cost)";

    public void Build(EngineRuntime runtime)
    {
        GameApplication.Start(runtime);
        var world = RenderWorld.Of(runtime);
        // Before every picture: whatever the town has put up since (vehicles come and go) is not drawn.
        runtime.AddFrameHook(FramePhase.PreRender, () =>
        {
            var renderers = world.Renderers;
            for (int i = 0; i < renderers.Count; i++)
                if (renderers[i].Visible && renderers[i].GameObject.Name != GroundName) renderers[i].Visible = false;
        });
    }
}

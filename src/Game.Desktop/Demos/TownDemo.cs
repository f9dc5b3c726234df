/*
 * Sets up a still view of the finished town from stage data alone, without starting the game.
 * Build loads the look and the layout, with default objects standing in when either is missing,
 * then places the camera and the ground and hands the layout to the scene builder.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.SceneLoading;
using Stations;

namespace Game.Desktop.Demos;

/// <summary>The stage's town finished: every station built with its slots open and every decor house shown, seen from the far camera.</summary>
public sealed class TownDemo : IDemo
{
    public string Name => "town";

    public string Description => "the stage town with every station built, its roads, sea and decor";

    public void Build(EngineRuntime runtime)
    {
        var content = runtime.Services.Find<IContentLoader>() ?? new ContentLoader(ContentLoader.DefaultRoot, runtime.Log);
        var look = content.Load<StageSceneData>(StageSceneData.Path) ?? new StageSceneData();
        var layout = content.Load<StageLayout>(StageLayout.Path) ?? new StageLayout();
        var camera = DemoWorld.SetUp(runtime, 30f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = look.skyColor;
        var pivot = new Vector3(2f, 0f, 40f);
        // The camera ends at (37, 35, 5), about 49.5 units from the pivot along the ground and 35
        // above it, so it looks down at roughly 35 degrees.
        camera.Transform.Position = pivot + new Vector3(35f, 35f, -35f);
        camera.Transform.LookAt(pivot);
        DemoWorld.Renderer("Ground", PrimitiveMesh.Plane(look.groundSize[0], look.groundSize[1]), Vector3.Zero, new Material("Ground", look.groundColor));
        StationsSceneBuilder.BuildFinishedTown(new GameObject("Stage").Transform, layout, look.groundColor);
    }
}

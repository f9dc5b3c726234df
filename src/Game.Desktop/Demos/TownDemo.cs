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
        var pivot = Environment.GetEnvironmentVariable("WAYSTATION_TOWN_PIVOT") is { } text
            ? ParsePoint(text)
            : new Vector3(2f, 0f, 40f);
        float zoom = float.TryParse(Environment.GetEnvironmentVariable("WAYSTATION_TOWN_ZOOM"), System.Globalization.CultureInfo.InvariantCulture, out var z) ? z : 1f;
        camera.Transform.Position = pivot + Vector3.Lerp(new Vector3(10f, 10f, -10f), new Vector3(35f, 35f, -35f), zoom);
        camera.Transform.LookAt(pivot);
        DemoWorld.Renderer("Ground", PrimitiveMesh.Plane(look.groundSize[0], look.groundSize[1]), Vector3.Zero, new Material("Ground", look.groundColor));
        StationsSceneBuilder.BuildFinishedTown(new GameObject("Stage").Transform, layout, look.groundColor);
    }

    private static Vector3 ParsePoint(string text)
    {
        var parts = text.Split(',').Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(parts[0], parts.ElementAtOrDefault(1), parts.ElementAtOrDefault(2));
    }
}

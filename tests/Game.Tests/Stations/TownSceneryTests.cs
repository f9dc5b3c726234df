using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.SceneLoading;
using Stations;

namespace Game.Tests.Stations;

/// <summary>The town's trees and bushes come one mesh per square of ground, so a camera over a part of the town draws only that part's.</summary>
public class TownSceneryTests
{
    [Fact]
    public void The_props_are_split_into_squares_of_ground_each_mesh_inside_its_own()
    {
        _ = new HeadlessHost();
        var layout = new ContentLoader(ContentLoader.DefaultRoot, new Logger()).Load<StageLayout>(StageLayout.Path)!;
        var root = new GameObject("Town");
        TownScenery.Build(root.Transform, layout, Engine.Core.Color.White);

        var props = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh!.Name.StartsWith("Props", StringComparison.Ordinal)).ToList();
        Assert.True(props.Count > 10, $"only {props.Count} props meshes");
        foreach (var r in props)
        {
            var b = r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorldMatrix);
            // A tree stands inside its square; its crown may reach a couple of metres over the edge.
            Assert.InRange(b.Size.X, 0f, TownScenery.PropTile + 4f);
            Assert.InRange(b.Size.Z, 0f, TownScenery.PropTile + 4f);
        }
        Assert.Equal(props.Count, props.Select(r => r.Mesh).Distinct().Count());
    }

    [Fact]
    public void Each_layout_gets_its_own_roads_and_sea_and_the_same_layout_gets_its_meshes_again()
    {
        _ = new HeadlessHost();
        var shipped = new ContentLoader(ContentLoader.DefaultRoot, new Logger()).Load<StageLayout>(StageLayout.Path)!;
        var town = TownScenery.Meshes(shipped);
        var bare = TownScenery.Meshes(new StageLayout());

        Assert.True(town.Single(m => m.Name == "Roads").VertexCount > 0);
        Assert.True(town.Single(m => m.Name == "Sea").VertexCount > 0);
        Assert.Equal((0, 0), (bare.Single(m => m.Name == "Roads").VertexCount, bare.Single(m => m.Name == "Sea").VertexCount));
        Assert.Equal(town.Length, TownScenery.Meshes(shipped).Zip(town, ReferenceEquals).Count(same => same));
    }
}

namespace Bench;

/// <summary>
/// `render-town [--quality Medium] [--rounds R] [--frames N] [--no-build]`: the finished stage town (every
/// station built, its props and decor houses; --demo town) at the given quality against the floor drawing the
/// same meshes with bare Raylib (RenderFloor town: one DrawMesh per renderer and sub-mesh, all of them, with no
/// culling, multisampling, shadows or fog), alternating, both uncapped. Target: the engine's median frame at most
/// 1.5x the floor's.
/// </summary>
public sealed class RenderTownBenchmark : IBenchmark
{
    public string Name => "render-town";
    public string Description => "windowed: the finished town against the floor drawing the same meshes with bare Raylib (target <= 1.5x)";

    public int Run(string[] args) => FloorComparison.Run(args, "town", "town", "town", defaultFrames: 300);
}

using Engine.DI;
using Engine.Scenes;

namespace Enviroment.Buildings;

public enum BuildingType
{
    None = 0,
    Hearth = 1,
}

/// <summary>A building of the sample scene; it adds itself to the scene's <see cref="BuildingsManager"/> when injected.</summary>
public sealed class Build : Component
{
    private BuildingsManager? _buildingsManager;

    public BuildingType Type;

    /// <summary>Injected: the scene's buildings.</summary>
    [Inject]
    public void Construct(BuildingsManager buildingsManager)
    {
        _buildingsManager = buildingsManager;
        buildingsManager.Add(this);
    }
}

/// <summary>The buildings of the sample scene, each listed once.</summary>
public sealed class BuildingsManager : Component
{
    public List<Build> builds = new();

    public void Add(Build build)
    {
        if (!builds.Contains(build)) builds.Add(build);
    }

    public Build? GetBuild(BuildingType type)
    {
        foreach (var build in builds)
            if (build.Type == type) return build;
        return null;
    }
}

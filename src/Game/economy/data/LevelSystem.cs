using Engine.DI;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;

namespace LevelSystems;

/// <summary>
/// Turns every star a station earns into a player star, and raises the player level when the
/// level's target is reached: at most one level per star, and stars never carry over. It lives on
/// the persistent object tree for the whole run.
/// </summary>
public sealed class LevelSystem : Component
{
    private PlayerLevelsConfigData _levelsConfig = new();

    [Inject] private GameProgressController _progressController = null!;
    [Inject] private GameBuildingsController _buildingsController = null!;

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _levelsConfig = assetProvider.Load<PlayerLevelsConfigData>(AssetPath.PlayerLevelsConfigData) ?? new PlayerLevelsConfigData();
    }

    // Enabled with the persistent tree at start-up, so it hears every star of the run.
    protected override void OnEnable() => _buildingsController.OnAddedStar += AddStar;

    protected override void OnDisable() => _buildingsController.OnAddedStar -= AddStar;

    /// <summary>One player star (the station is not looked at); the QA console adds stars by hand through it too.</summary>
    public void AddStar(StationType _)
    {
        _progressController.AddStar();
        if (_progressController.CurrentStars >= _levelsConfig.GetTargetStars(_progressController.CurrentLevel))
            _progressController.NextLevel();
    }
}

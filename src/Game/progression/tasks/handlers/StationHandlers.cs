/*
 * Handles the quests about raising and building one station. Progress is read live from the
 * buildings controller, while the stored value is set at the start and then advanced by that
 * controller's events, filtered to the quest's station. CanComplete tells whether the next
 * purchase is affordable now, not whether the quest is done. Redirect moves the camera to the
 * station when the scene has one.
 */
using Engine.DI;
using Stations;

namespace TasksSystem;

/// <summary>Raise a station to a level.</summary>
public sealed class UpgradeStation : BalanceTaskHandler
{
    public const float RedirectZoom = 0.25f;

    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject(Optional = true)] private CameraController? _cameraController = null;
    [Inject(Optional = true)] private StationsController? _stationsController = null;

    public override TaskType Type => TaskType.UpgradeStation;

    public override string GetTitle => Fill(StationName, Number(GetTask.TargetCount));

    public override double GetCurrentValue => _buildingsController.GetLevel(GetTask.StationType);

    public override bool CanComplete
    {
        get
        {
            var station = GetTask.StationType;
            if (!_buildingsController.IsBuilded(station) || StationsBalance is not { } balance) return false;
            // The cost is worked out from the level the station has now, so it changes with each
            // upgrade.
            return Money >= balance.CalculateBuildingUpgradeCost(station, _buildingsController.GetLevel(station));
        }
    }

    public override void OnInitialized()
    {
        // Stores the level already reached before listening: a quest that starts at level 3 begins
        // from 3, and each later upgrade adds 1.
        SetStored(GetCurrentValue);
        _buildingsController.OnUpgrade += OnUpgrade;
    }

    public override void OnDestroy() => _buildingsController.OnUpgrade -= OnUpgrade;

    private void OnUpgrade(StationType station)
    {
        if (station == GetTask.StationType) Add(1);
    }

    public override void Redirect()
    {
        // Without a stations controller or a matching station nothing happens. A missing camera
        // skips only the move; the station is still selected.
        if (_stationsController?.GetStation(GetTask.StationType) is not { } station) return;
        _cameraController?.SetCameraPosition(station.CameraPivot.Position, RedirectZoom);
        station.Select();
    }
}

/// <summary>Build a station.</summary>
public sealed class BuildStation : BalanceTaskHandler
{
    public const float RedirectZoom = 0.2f;

    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject(Optional = true)] private CameraController? _cameraController = null;
    [Inject(Optional = true)] private StationsController? _stationsController = null;

    public override TaskType Type => TaskType.BuildStation;

    public override string GetTitle => Fill(StationName);

    public override double GetCurrentValue => _buildingsController.IsBuilded(GetTask.StationType) ? 1 : 0;

    public override bool CanComplete
    {
        get
        {
            if (StationsBalance is not { } balance) return false;
            // Each resource of the price must be covered: for 100 of one and 5 of another, holding
            // 100 and 4 is not enough. An empty price counts as affordable.
            foreach (var unit in balance.GetStationBalance(GetTask.StationType).OpenPrice)
                if (unit.Count > _resourcesController.GetCount(unit.Resource)) return false;
            return true;
        }
    }

    public override void OnInitialized()
    {
        SetStored(GetCurrentValue);
        _buildingsController.OnBuilded += OnBuilded;
    }

    public override void OnDestroy() => _buildingsController.OnBuilded -= OnBuilded;

    private void OnBuilded(StationType station)
    {
        if (station == GetTask.StationType) Add(1);
    }

    public override void Redirect()
    {
        if (_stationsController?.GetStation(GetTask.StationType) is { } station)
            _cameraController?.SetCameraPosition(station.CameraPivot.Position, RedirectZoom);
    }
}

using Engine.Core;
using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;

namespace GlobalMapSystem;

/// <summary>
/// The map switcher of the stage scene. While enabled it answers the map requests: a request to show the map
/// enters the map state, a request to hide it enters the station world (each exits the state before). Every
/// frame its clouds head for white with the current camera's zoom as alpha, so they clear as the player zooms
/// in; the cloud materials are shared, so they are left opaque white when the switcher goes. While the map camera
/// is the current one the map's own haze replaces the town's.
/// </summary>
public sealed class GlobalMap : Component
{
    public const string MATERIAL_COLOR_KEY = "_Color";

    public float smooth = 5f;
    public List<Material> cloudMaterials = new();

    /// <summary>The map's own haze, drawn while the map camera is the current one.</summary>
    public FogEffect? mapFog;

    private RenderVolume? _mapLook;

    [Inject] private IGlobalMapStates _gameplayStateMachine = null!;
    [Inject] private GlobalMapService _mapService = null!;
    [Inject] private CameraController _cameraController = null!;

    private readonly Color colorCloudClear = Color.White.WithAlpha(0f);

    // Made as the switcher wakes, not with the stage's volumes: the developer tools' switches keep to the town's haze.
    protected override void Awake()
    {
        if (mapFog is null) return;
        _mapLook = new GameObject(Runtime, "Map look", Transform).AddComponent<RenderVolume>();
        _mapLook.profile.components.Add(mapFog);
        _mapLook.Enabled = false;
    }

    protected override void OnEnable()
    {
        _mapService.OnShowMap += OnShowMap;
        _mapService.OnHideMap += OnHideMap;
    }

    protected override void OnDisable()
    {
        _mapService.OnShowMap -= OnShowMap;
        _mapService.OnHideMap -= OnHideMap;
    }

    protected override void Update()
    {
        if (_mapLook is not null) _mapLook.Enabled = _cameraController.CurrentCamera == CameraType.GlobalMap;
        float zoom = Mathf.Clamp01(_cameraController.GetZoom());
        var target = Color.LerpUnclamped(colorCloudClear, Color.White, zoom);
        float factor = Mathf.Clamp01(Time.DeltaTime * smooth);
        foreach (var material in cloudMaterials)
            material.SetColor(MATERIAL_COLOR_KEY, Color.LerpUnclamped(material.GetColor(MATERIAL_COLOR_KEY), target, factor));
    }

    protected override void OnDestroy()
    {
        foreach (var material in cloudMaterials) material.SetColor(MATERIAL_COLOR_KEY, Color.White);
    }

    private void OnShowMap() => _gameplayStateMachine.EnterGlobalMap();

    private void OnHideMap() => _gameplayStateMachine.EnterStationWorld();
}

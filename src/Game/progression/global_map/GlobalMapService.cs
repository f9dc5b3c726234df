namespace GlobalMapSystem;

/// <summary>Requests to open and leave the global map; the map switcher of the stage scene answers them.</summary>
public sealed class GlobalMapService
{
    public event Action? OnShowMap;
    public event Action? OnHideMap;

    public void ShowMap() => OnShowMap?.Invoke();

    public void HideMap() => OnHideMap?.Invoke();
}

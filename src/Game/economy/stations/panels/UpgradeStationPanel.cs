namespace Stations;

/// <summary>The upgrade panel of a built station: its level, price, profit and star progress, and the upgrade button.</summary>
public sealed class UpgradeStationPanel : StationPanel
{
    protected override void OnShow()
    {
    }

    protected override void FillWindow()
    {
    }

    protected override void OnHide()
    {
    }
}

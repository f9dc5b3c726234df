namespace Stations;

/// <summary>The timed reward offers as the station panels see them: a panel steps aside when an offer opens.</summary>
public interface IRewardPopUps
{
    /// <summary>Raised right after a timed offer opens.</summary>
    event Action? OnPanelShowed;
}

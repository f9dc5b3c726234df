namespace Ravnix.Boot;

/// <summary>
/// The units and traffic: the visitors, vehicles, drivers, staff, their pools and managers, the road
/// network and the traffic generators of the stage scene are added here, in <see cref="BuildStage"/>
/// (their managers are scene instances of the stage's <see cref="StageBuilder.Gameplay"/> installer).
/// </summary>
public sealed class UnitsRoom : GameRoom
{
    public override void BuildStage(StageBuilder stage)
    {
    }
}

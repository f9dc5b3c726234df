namespace Game.Tests.Boot;

/// <summary>The calendar members a start-up double does not use: no gift waits and none is claimed.</summary>
internal abstract class GiftCalendarStub
{
    public bool IsAvialableAwards => false;
    public double GetLeftDuration => 0;
    public int NextDay => 1;

    public event Action? OnClaimed
    {
        add { }
        remove { }
    }

    public void Claim() { }
    public bool IsClaimed(int day) => false;
}

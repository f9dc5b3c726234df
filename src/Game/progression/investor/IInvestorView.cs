namespace RewardInvestorSystem;

/// <summary>
/// The window that presents an investor's offer: it opens, shows the rewards, pays them itself when the player
/// claims them, and runs <c>onHide</c> every time it closes, claimed or not.
/// </summary>
public interface IInvestorView
{
    void Show(Dictionary<Resource, double> rewards, Action onHide);
}

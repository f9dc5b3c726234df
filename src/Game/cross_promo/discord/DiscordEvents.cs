using Engine.Hosting;

namespace Ravnix.QuorvelinExternals.Discord;

/// <summary>
/// The callback lists between the Discord offer's manager, its window and its reward handler; raising an event
/// without listeners does nothing, except the reward: a reward raised while no handler listens is kept and handed
/// to the first handler that subscribes, so a paid reward is always credited. The lists are kept per runtime.
/// </summary>
public static class DiscordEvents
{
    private sealed class State
    {
        public Action? showWithDelay;
        public Action? showImmediately;
        public Action? hideWindow;
        public Action? joinClicked;
        public Action<int>? receiveReward;
        public readonly List<int> unclaimed = new();
    }

    private static State S => FacadeState.Current<State>();

    public static event Action? OnShowWindowWithDelay { add => S.showWithDelay += value; remove => S.showWithDelay -= value; }
    public static event Action? OnShowWindowImmediately { add => S.showImmediately += value; remove => S.showImmediately -= value; }
    public static event Action? OnHideWindow { add => S.hideWindow += value; remove => S.hideWindow -= value; }
    public static event Action? OnJoinButtonClicked { add => S.joinClicked += value; remove => S.joinClicked -= value; }

    public static event Action<int>? OnReceiveReward
    {
        add
        {
            var s = S;
            s.receiveReward += value;
            if (value is null || s.unclaimed.Count == 0) return;
            var kept = s.unclaimed.ToArray();
            s.unclaimed.Clear();
            foreach (var reward in kept) value(reward);
        }
        remove => S.receiveReward -= value;
    }

    public static void ShowindowWithDelay() => S.showWithDelay?.Invoke();
    public static void ShowWindowImmediately() => S.showImmediately?.Invoke();
    public static void HideDiscordWindow() => S.hideWindow?.Invoke();
    public static void JoinButtonClicked() => S.joinClicked?.Invoke();

    public static void ReceiveReward(int reward)
    {
        var s = S;
        if (s.receiveReward is null) s.unclaimed.Add(reward);
        else s.receiveReward(reward);
    }
}

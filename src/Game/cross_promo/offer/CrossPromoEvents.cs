/*
 * Relays signals through delegate fields: listeners attach through the events, and a raising
 * method runs the attached handlers synchronously, in subscription order, before it returns.
 * Nothing is queued or replayed, so a listener must subscribe before the raise it needs.
 */
using Engine.Hosting;

namespace Ravnix.QuorvelinExternals.CrossPromo;

/// <summary>The callback lists between the cross-promotion's manager, window, resource setter and panel; kept per runtime.</summary>
public static class CrossPromoEvents
{
    private sealed class State
    {
        /// <summary>
        /// Null until a first handler is added and again once the last is removed, hence the
        /// null-conditional raises.
        /// </summary>
        public Action? showWithDelay, showImmediately, hideWindow, downloadClicked, requested, readyToShow, notAvailable;
        public Action<int>? receiveReward;
    }

    /// <summary>
    /// Looked up afresh on each access, so remove a handler under the same runtime that added it,
    /// or the removal changes nothing.
    /// </summary>
    private static State S => FacadeState.Current<State>();

    public static event Action? OnShowWindowWithDelay { add => S.showWithDelay += value; remove => S.showWithDelay -= value; }
    public static event Action? OnShowWindowImmediately { add => S.showImmediately += value; remove => S.showImmediately -= value; }
    public static event Action? OnHideWindow { add => S.hideWindow += value; remove => S.hideWindow -= value; }
    public static event Action? OnDownloadButtonClicked { add => S.downloadClicked += value; remove => S.downloadClicked -= value; }
    public static event Action? OnRequested { add => S.requested += value; remove => S.requested -= value; }
    public static event Action? OnReadyToShow { add => S.readyToShow += value; remove => S.readyToShow -= value; }
    public static event Action? OnNotAvailable { add => S.notAvailable += value; remove => S.notAvailable -= value; }
    public static event Action<int>? OnReceiveReward { add => S.receiveReward += value; remove => S.receiveReward -= value; }

    /// <summary>
    /// A handler that throws stops the later ones, and its exception reaches the raiser.
    /// </summary>
    public static void ShowWindowWithDelay() => S.showWithDelay?.Invoke();
    public static void ShowWindowImmediately() => S.showImmediately?.Invoke();
    public static void HideWindow() => S.hideWindow?.Invoke();
    public static void DownloadButtonClicked() => S.downloadClicked?.Invoke();
    public static void Requested() => S.requested?.Invoke();
    public static void ReadyToShow() => S.readyToShow?.Invoke();
    public static void NotAvailable() => S.notAvailable?.Invoke();
    /// <summary>
    /// With no handler attached the amount is dropped, not kept as in DiscordEvents: a raise of 50
    /// leaves no trace for a later subscriber.
    /// </summary>
    public static void ReceiveReward(int reward) => S.receiveReward?.Invoke(reward);
}

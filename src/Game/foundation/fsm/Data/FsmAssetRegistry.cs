/*
 * Maps names to shared decision, action and subscription objects, so that transition data can
 * refer to them as text. The public Add overloads all end in one private generic Add, and
 * TransitionsDataReader later resolves names through the Find methods and quotes the name lists in
 * its error messages. Each kind has its own map, so a decision and an action may share a name.
 */
using FSM.Subscribers;

namespace FSM.Data;

/// <summary>
/// The named decision, action and subscription assets that transition data refers to. One instance of
/// each serves every machine (decisions keep no state), so an asset is registered once per game.
/// </summary>
public sealed class FsmAssetRegistry
{
    private readonly Dictionary<string, Decision> _decisions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Actions.Action> _actions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Subscribtion> _subscriptions = new(StringComparer.Ordinal);

    /// <summary>
    /// Sorted by ordinal order at each enumeration, so error messages list names the same way
    /// whatever the registration order.
    /// </summary>
    public IEnumerable<string> DecisionNames => _decisions.Keys.OrderBy(name => name, StringComparer.Ordinal);
    public IEnumerable<string> ActionNames => _actions.Keys.OrderBy(name => name, StringComparer.Ordinal);
    public IEnumerable<string> SubscriptionNames => _subscriptions.Keys.OrderBy(name => name, StringComparer.Ordinal);

    public FsmAssetRegistry Add(Decision decision) => Add(_decisions, decision.Name, decision, "decision");

    public FsmAssetRegistry Add(Actions.Action action) => Add(_actions, action.Name, action, "action");

    public FsmAssetRegistry Add(Subscribtion subscription) => Add(_subscriptions, subscription.Name, subscription, "subscription");

    /// <summary>
    /// An unknown name gives null, which the reader turns into an error.
    /// </summary>
    public Decision? FindDecision(string name) => _decisions.GetValueOrDefault(name);

    public Actions.Action? FindAction(string name) => _actions.GetValueOrDefault(name);

    public Subscribtion? FindSubscription(string name) => _subscriptions.GetValueOrDefault(name);

    private FsmAssetRegistry Add<T>(Dictionary<string, T> map, string name, T asset, string kind)
    {
        // A taken name throws and the first asset stays registered.
        if (!map.TryAdd(name, asset))
            throw new ArgumentException($"A {kind} named '{name}' is already registered.", nameof(asset));
        return this;
    }
}

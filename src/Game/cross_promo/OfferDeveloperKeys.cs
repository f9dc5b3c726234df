using Engine.Hosting;

namespace Ravnix.QuorvelinExternals;

/// <summary>
/// Whether the offers' keyboard hook (key S opens an offer's window at once, past every gate) is live. It is a
/// tester's tool, so it stays off until the developer tools' login grants access and goes off again when the
/// tools are closed; the developer tools set it. Kept per runtime.
/// </summary>
public static class OfferDeveloperKeys
{
    private sealed class State
    {
        public bool unlocked;
    }

    public static bool Unlocked
    {
        get => FacadeState.Current<State>().unlocked;
        set => FacadeState.Current<State>().unlocked = value;
    }
}

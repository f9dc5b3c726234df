using Engine.Hosting;
using Engine.Timing;

namespace Engine.Navigation;

/// <summary>
/// Moves the enabled agents of a runtime once a frame, after every component's Update, so that what
/// the game decided this frame (a new destination, a stop) is walked in the same frame.
/// </summary>
internal sealed class NavAgentLoop
{
    private readonly List<NavAgent> _agents = new();
    private NavAgent[] _buffer = Array.Empty<NavAgent>();

    private NavAgentLoop(EngineRuntime runtime)
    {
        runtime.AddFrameHook(FramePhase.Update, Tick);
    }

    public static NavAgentLoop Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new NavAgentLoop(r));

    public int Count => _agents.Count;

    public void Add(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    public void Remove(NavAgent agent) => _agents.Remove(agent);

    private void Tick()
    {
        int n = _agents.Count;
        if (n == 0) return;
        if (_buffer.Length < n) _buffer = new NavAgent[Math.Max(n, _buffer.Length * 2)];
        _agents.CopyTo(_buffer);
        float dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
            if (_buffer[i].IsActiveAndEnabled) _buffer[i].Step(dt);
        // Few agents walk at once in this game; testing every pair is cheaper than keeping a grid for them.
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (_buffer[i].IsActiveAndEnabled && _buffer[j].IsActiveAndEnabled) NavAgent.Separate(_buffer[i], _buffer[j]);
        Array.Clear(_buffer, 0, n);
    }
}

// The game keeps some state in static facades (the analytics helper, the sound controller, the
// publisher layer), as its design asks; test classes run one after another so they never share it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The game's static facades (the sound controller, the analytics helpers, the safe area) keep their state
// on the runtime current in the calling flow, so test classes run side by side, each on runtimes of its own.

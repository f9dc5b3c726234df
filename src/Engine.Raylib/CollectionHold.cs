using System.Runtime;
using Engine.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Holds the garbage collector off while the start-up's loading screen covers the window. The heap grows from nothing
/// to some 100 MB while the game is assembled behind it, and the collections that growth sets off (10-18 ms each,
/// now and then a blocking full one) land in frames that already carry a long build step, so the spinner stops. With
/// the hold the runtime sets the memory for the build's allocations aside at once and collects after the loading screen
/// has lifted, in a frame that only draws. Should the build allocate more than was set aside, the runtime collects as
/// usual and the hold simply ends early. The heap would keep the memory set aside (a minute into play some 120 MB more
/// resident than it needs), so the collection that ends the hold compacts and gives it back to the system (40-170 ms,
/// once, in that frame).
/// </summary>
internal sealed class CollectionHold
{
    /// <summary>What the start-up may allocate before the runtime collects after all.</summary>
    private const long Budget = 240L * 1024 * 1024;

    private readonly Logger _log;
    private bool _held;
    private long _allocatedBefore;

    public CollectionHold(Logger log) => _log = log;

    /// <summary>Starts the hold; where the runtime cannot give one, the start-up runs with collections as usual.</summary>
    public void Begin()
    {
        if (_held || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return;
        try
        {
            _held = GC.TryStartNoGCRegion(Budget);
            if (!_held) _log.Info("RaylibHost: collections go on under the loading screen (the runtime could not set the memory aside).");
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            _log.Info($"RaylibHost: collections go on under the loading screen ({e.Message}).");
        }
        _allocatedBefore = GC.GetTotalAllocatedBytes();
    }

    /// <summary>Ends the hold, if it is still on; <paramref name="giveBack"/> false leaves the memory to the heap (the game is closing).</summary>
    public void End(bool giveBack = true)
    {
        if (!_held) return;
        _held = false;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            _log.Info("RaylibHost: the start-up allocated more than was set aside; collections resumed under the loading screen.");
            return;
        }
        _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"RaylibHost: the loading screen lifted; the start-up allocated {(GC.GetTotalAllocatedBytes() - _allocatedBefore) / (1024.0 * 1024.0):F0} MB without a collection."));
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The runtime left the hold by itself (a collection was needed after all): nothing to end.
            return;
        }
        if (!giveBack) return;
        // The memory set aside for the hold stays with the heap after it ends, and what the start-up left behind is
        // mostly garbage: one collection that compacts and gives the emptied memory back to the system keeps the
        // game's resident memory near what it uses, once, in a frame after the loading screen.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long before = Environment.WorkingSet;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"RaylibHost: the start-up's memory given back in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms, resident {before / (1024.0 * 1024.0):F0} MB before, {Environment.WorkingSet / (1024.0 * 1024.0):F0} MB after; heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):F0} MB."));
    }
}

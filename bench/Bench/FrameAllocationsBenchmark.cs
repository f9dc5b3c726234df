using System.Diagnostics.Tracing;
using System.Globalization;

namespace Bench;

/// <summary>
/// `frame-alloc [--frames N] [--types]`: the bytes a steady frame of the full stage allocates on the main thread,
/// headless at 60 frames a second, with its roads filled (the stage as `traffic` sets it up), with no traffic
/// (the floor) and at the maximum. Each frame is measured alone with GC.GetAllocatedBytesForCurrentThread, so the
/// figures are bytes a frame, the mean and the largest, how many frames allocated at all, and the mean without the
/// largest frame (a pool that grows once to a new peak of visitors makes one frame of megabytes). The target is
/// nothing: the frame loop, the traffic and the navigation reuse what they need. `--types` also samples the
/// runtime's allocation ticks (one about every 100 KB allocated) and prints the types they fell on, to find
/// what still allocates.
/// </summary>
public sealed class FrameAllocationsBenchmark : IBenchmark
{
    public string Name => "frame-alloc";
    public string Description => "bytes a steady frame of the full stage allocates, without traffic and at its maximum (target 0)";

    public int Run(string[] args)
    {
        int frames = RenderRuns.Option(args, "--frames", 3000);
        bool types = args.Contains("--types");
        bool none = true;
        foreach (var (label, scale) in new[] { ("no traffic", 0), ("maximum traffic", 1) })
        {
            using var session = TrafficBenchmark.Prepare(scale);
            using var sampler = types ? new AllocationSampler() : null;
            long total = 0, largest = 0;
            int allocating = 0;
            for (int f = 0; f < frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                session.Host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                largest = Math.Max(largest, bytes);
                if (bytes > 0) allocating++;
            }
            none &= total == 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: {total / (double)frames:0.0} bytes a frame on the main thread over {frames} frames (largest {largest}, {allocating} frames allocated; {(total - largest) / (double)Math.Max(1, frames - 1):0.0} without the largest)"));
            if (sampler is null) continue;
            foreach (var (type, count) in sampler.Counts.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count,6} ticks  {type}"));
        }
        return none ? 0 : 1;
    }

    /// <summary>Counts the runtime's allocation ticks by the type they fell on.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly Lock _lock = new();
        private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

        public Dictionary<string, int> Counts
        {
            get
            {
                lock (_lock) return new Dictionary<string, int>(_counts, StringComparer.Ordinal);
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC keyword at the verbose level carries the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int i = e.PayloadNames.IndexOf("TypeName"), id = e.PayloadNames.IndexOf("TypeID");
            string type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            // A closure's or a state machine's own name says little; its declaring type's does.
            if (id >= 0 && e.Payload?[id] is IntPtr handle && TypesByHandle.Value.TryGetValue(handle, out var full)) type = full;
            lock (_lock) _counts[type] = _counts.GetValueOrDefault(type) + 1;
        }

        private static readonly Lazy<Dictionary<IntPtr, string>> TypesByHandle = new(() =>
        {
            var map = new Dictionary<IntPtr, string>();
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                string? name = assembly.GetName().Name;
                if (name is not ("Game" or "Engine")) continue;
                foreach (var t in assembly.GetTypes())
                    if (!t.ContainsGenericParameters) map[t.TypeHandle.Value] = t.FullName ?? t.Name;
            }
            return map;
        });
    }
}

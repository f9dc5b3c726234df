using System.Numerics;
using CommonCode;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Navigation;
using FSM.Data;

namespace Game.Tests.Fsm;

/// <summary>A headless runtime with the sample's world on a 60 x 60 field, its transition data read from the content folder.</summary>
internal sealed class SampleWorldFixture
{
    private static readonly Lazy<TransitionsData> SampleData = new(() => SampleWorld.LoadTransitions(new ContentLoader(ContentLoader.DefaultRoot)));

    public SampleWorldFixture()
    {
        var log = new Logger();
        log.AddSink(Log);
        Host = new HeadlessHost(new EngineRuntime(log));
        var surface = new NavSurface();
        surface.AddRectangle(Vector3.Zero, new Vector2(60, 60));
        World = new SampleWorld(Host.Runtime, Transitions, surface) { Random = new Random(7) };
    }

    /// <summary>The sample's data, read once: like an asset, it is shared by every machine.</summary>
    public static TransitionsData Transitions => SampleData.Value;

    public HeadlessHost Host { get; }
    public SampleWorld World { get; }
    public MemoryLogSink Log { get; } = new();
}

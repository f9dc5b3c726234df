using System.Text.Json;
using Engine.Diagnostics;
using Engine.Hosting;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

/// <summary>
/// A runtime whose publisher layer sends into a list: the desktop bridge with a list sink, the layer's state set
/// as the start-up leaves it (initialised unless asked otherwise) with a known identity, and a log kept in memory.
/// </summary>
public sealed class EventsWorld
{
    public EventsWorld(bool initialized = true)
    {
        Log.AddSink(Messages);
        Host = new HeadlessHost(new EngineRuntime(Log));
        Bridge = new DesktopQuorvelinPlatform { EventSink = Events.Write };
        QuorvelinPlatformManager.Bridge = Bridge;
        Core.initialized = initialized;
        Core.appVersion = "1.4.0";
        Core.device = "test device";
        Core.deviceId = "device-id-7f3a";
        Core.deviceIDFA = "00000000-0000-0000-0000-000000000000";
        Core.deviceOS = "Test OS 1";
        Core.installStore = "desktop";
        Core.firstGameInstallAppVersion = "1.0.0";
        Core.firstGameInstallTime = 1_700_000_000;
        Core.gameStartCount = 3;
    }

    public Logger Log { get; } = new();
    public MemoryLogSink Messages { get; } = new();
    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public DesktopQuorvelinPlatform Bridge { get; }
    public EventListSink Events { get; } = new();
    public QuorvelinManager.State Core => QuorvelinManager.Of(Runtime);
    public QuorvelinRemoteConfig.State Remote => QuorvelinRemoteConfig.Of(Runtime);

    public IReadOnlyList<string> Names => Events.Events.Select(e => e.Name).ToArray();

    /// <summary>The record of the only event of that name.</summary>
    public JsonElement Record(string eventName) => JsonDocument.Parse(Assert.Single(Events.Named(eventName)).RecordJson).RootElement.Clone();

    public string Context(string eventName) => Record(eventName).GetProperty("context").GetString()!;
}

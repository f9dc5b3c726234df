using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Async;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.ModuleVersion;

/// <summary>One publisher module built into the game and its version.</summary>
public sealed class ModuleVersionInfo
{
    public string moduleName { get; set; } = "";
    public string version { get; set; } = "";
}

/// <summary>The modules listed in the text resource "module_versions".</summary>
public sealed class ModuleVersionList
{
    public List<ModuleVersionInfo> modules { get; set; } = new();
}

/// <summary>
/// Sends, once a run after the publisher layer is initialised, the list of the publisher modules built into the
/// game (the text resource "module_versions") as the event "sdk_versions". Runs on the hidden object
/// "[ModuleVersionSender]", kept across scene loads.
/// </summary>
public sealed class ModuleVersionSender : Component
{
    public const string ObjectName = "[ModuleVersionSender]";
    public const string ResourcePath = "module_versions";
    public const string EventName = "sdk_versions";

    private CancellationTokenSource? _waiting;

    /// <summary>Makes the hidden object with the sender, unless the run has one.</summary>
    public static void Init()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null || GameObject.Find(ObjectName) is not null) return;
        var host = new GameObject(runtime, ObjectName);
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent<ModuleVersionSender>();
    }

    protected override void Start()
    {
        var runtime = Runtime;
        _waiting = new CancellationTokenSource();
        SendWhenInitialized(runtime, _waiting.Token).Forget();
    }

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _waiting);

    private static async Task SendWhenInitialized(EngineRuntime runtime, CancellationToken token)
    {
        var core = QuorvelinManager.Of(runtime);
        await runtime.Async.WaitUntil(() => core.initialized, token);
        SendModuleSdkInfo();
    }

    /// <summary>Reads the module list and sends it.</summary>
    public static void SendModuleSdkInfo()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        var content = runtime?.Services.Find<IContentLoader>();
        if (runtime is null || content is null) return;
        Quorvelin.SendEvent(EventName, BuildContext(LoadModuleVersions(content, runtime.Log)));
    }

    /// <summary>The list of the resource; an empty one, with a warning, when the resource is missing or unreadable.</summary>
    public static ModuleVersionList LoadModuleVersions(IContentLoader content, Logger log)
    {
        string? text = content.LoadText(ResourcePath);
        if (text is null)
        {
            log.Warning("❌ module_versions.json not found in Resources.");
            return new ModuleVersionList();
        }
        try
        {
            var list = JsonSerializer.Deserialize<ModuleVersionList>(text) ?? new ModuleVersionList();
            list.modules ??= new();
            list.modules.RemoveAll(m => m is null);
            return list;
        }
        catch (JsonException e)
        {
            log.Warning("module_versions.json cannot be read: " + e.Message);
            return new ModuleVersionList();
        }
    }

    /// <summary>
    /// The event's context: one object a module, in the list's order, with the keys "module" and "version", as in
    /// [{"module": "Ads", "version": "1.2"}, ...]. The texts are escaped as JSON strings, so a quote in one still
    /// gives a context that reads.
    /// </summary>
    public static string BuildContext(ModuleVersionList list)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < list.modules.Count; i++)
        {
            if (i > 0) text.Append(',');
            var module = list.modules[i];
            text.Append("{\"module\": \"").Append(Escaped(module.moduleName)).Append("\", \"version\": \"").Append(Escaped(module.version)).Append("\"}");
        }
        return text.Append(']').ToString();
    }

    private static string Escaped(string? text) => JavaScriptEncoder.UnsafeRelaxedJsonEscaping.Encode(text ?? "");
}

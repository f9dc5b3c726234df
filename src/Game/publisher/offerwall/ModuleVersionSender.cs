using System.Text;
using System.Text.Json;
using Engine.Content;
using Engine.Diagnostics;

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
/// game (the text resource "module_versions") as the event "sdk_versions".
/// </summary>
public static class ModuleVersionSender
{
    public const string ResourcePath = "module_versions";
    public const string EventName = "sdk_versions";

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
    /// [{"module": "Ads", "version": "1.2"}, ...]. The texts come with the build and go in as they are.
    /// </summary>
    public static string BuildContext(ModuleVersionList list)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < list.modules.Count; i++)
        {
            if (i > 0) text.Append(',');
            var module = list.modules[i];
            text.Append("{\"module\": \"").Append(module.moduleName).Append("\", \"version\": \"").Append(module.version).Append("\"}");
        }
        return text.Append(']').ToString();
    }
}

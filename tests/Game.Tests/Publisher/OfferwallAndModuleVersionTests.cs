/*
 * Covers two small readers of publisher data: Offerwall finds the token for a level in a string
 * table, and ModuleVersionSender loads the module list and turns it into the context text of a
 * report. Most cases use made-up input, with OneText standing in for the content loader; one test
 * reads the module list from the Resources folder beside the tests.
 */
using Engine.Content;
using Engine.Diagnostics;
using Engine.Scenes;
using Ravnix.QuorvelinExternals.ModuleVersion;
using Ravnix.QuorvelinExternals.Offerwall;

namespace Game.Tests.Publisher;

public class OfferwallAndModuleVersionTests
{
    /// <summary>
    /// An entry counts only if it splits at ':' into exactly two parts with a number first, so "5",
    /// "5:a:b" and "five:bad" are passed over. The first match wins; no match, an empty table and
    /// null give "".
    /// </summary>
    [Theory]
    [InlineData(5, new[] { "3:tok3", "5:tok5" }, "tok5")]
    [InlineData(3, new[] { "3:tok3", "5:tok5" }, "tok3")]
    [InlineData(4, new[] { "3:tok3", "5:tok5" }, "")]
    [InlineData(5, new[] { "5:first", "5:second" }, "first")]
    [InlineData(5, new[] { "five:bad", "5:good" }, "good")]
    [InlineData(5, new[] { "5:a:b", "5", "5:ok" }, "ok")]
    [InlineData(5, new string[0], "")]
    [InlineData(5, null, "")]
    public void The_token_of_a_level_is_the_first_well_formed_entry_naming_it(int level, string[]? table, string expected) =>
        Assert.Equal(expected, Offerwall.GetEventIdFromLevel(level, table));

    /// <summary>
    /// The context is compared as exact text, with a space after each colon and none between
    /// objects. An empty list in valid JSON is no cause for a warning, but a missing resource and
    /// cut-off JSON are, though the three give the same "[]".
    /// </summary>
    [Theory]
    [InlineData("{\"modules\":[{\"moduleName\":\"Ads\",\"version\":\"1.2\"},{\"moduleName\":\"Core\",\"version\":\"3.0\"}]}",
        "[{\"module\": \"Ads\", \"version\": \"1.2\"},{\"module\": \"Core\", \"version\": \"3.0\"}]", false)]
    [InlineData("{\"modules\":[]}", "[]", false)]
    [InlineData(null, "[]", true)]
    [InlineData("{\"modules\":[{\"moduleName\":", "[]", true)]
    public void The_module_list_becomes_the_report_context_and_a_missing_resource_an_empty_list_with_a_warning(string? resource, string context, bool warned)
    {
        var log = new Logger();
        var messages = new MemoryLogSink();
        log.AddSink(messages);

        var list = ModuleVersionSender.LoadModuleVersions(new OneText(resource), log);

        Assert.Equal(context, ModuleVersionSender.BuildContext(list));
        Assert.Equal(warned, messages.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_game_carries_a_module_list()
    {
        var content = new ContentLoader(Path.Combine(AppContext.BaseDirectory, "Resources"), new Logger());
        var list = ModuleVersionSender.LoadModuleVersions(content, new Logger());
        // Needed beside the next check, because Assert.All passes on an empty list.
        Assert.NotEmpty(list.modules);
        Assert.All(list.modules, m => Assert.False(string.IsNullOrEmpty(m.moduleName) || string.IsNullOrEmpty(m.version)));
    }

    /// <summary>
    /// Answers only for ModuleVersionSender.ResourcePath, so loading from another path looks like a
    /// missing resource. A null text makes the resource itself missing.
    /// </summary>
    private sealed class OneText(string? text) : IContentLoader
    {
        public T? Load<T>(string path) where T : class => null;
        public T[] LoadAll<T>(string folder) where T : class => [];
        public string? LoadText(string path) => path == ModuleVersionSender.ResourcePath ? text : null;
        public byte[]? LoadBytes(string path) => null;
        public bool Exists(string path) => text is not null && path == ModuleVersionSender.ResourcePath;
        public void RegisterTemplate(string path, Template template) { }
        public Template? LoadTemplate(string path) => null;
    }
}

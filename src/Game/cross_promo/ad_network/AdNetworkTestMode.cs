using Engine.Content;
using Engine.Hosting;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>
/// The network's test mode for a desktop with no ad server: the payloads and the ad server's files bundled under
/// "AdNetwork" in the game's content, with the payload's test mode on, so the ads layer serves this network's ads.
/// Turned on by the environment variable <see cref="Variable"/> ("1").
/// </summary>
public static class AdNetworkTestMode
{
    public const string Variable = "WAYSTATION_AD_NETWORK_TEST";
    public const string Folder = "AdNetwork";
    public const string PayloadPath = Folder + "/CrossPromoAdsData";
    public const string ItemsPath = Folder + "/CrossPromoAdsItemsData";
    public const string ServerFolder = "server";

    public static bool Requested(Func<string, string?> variable) => variable(Variable) is "1" or "true" or "on";

    /// <summary>Points <paramref name="runtime"/>'s network at the bundled payloads and files.</summary>
    public static void Apply(EngineRuntime runtime, IContentLoader content)
    {
        var state = CrossPromoAdsManager.Of(runtime);
        state.payloads = () => (content.LoadText(PayloadPath), content.LoadText(ItemsPath));
        FacadeState.Of<CrossPromoAdsIO.State>(runtime).source = new BundledAdFileSource(Path.Combine(ContentLoader.DefaultRoot, Folder, ServerFolder));
    }
}

/// <summary>The ad server's files as the build carries them for the test mode; paths are checked as downloads are.</summary>
public sealed class BundledAdFileSource(string folder) : IAdFileSource
{
    public async Task<PublisherFileAnswer> Fetch(string filePath, string url, string? ifModifiedSince, string target, CancellationToken token)
    {
        if (!CrossPromoAdsIO.IsPlainRelativePath(filePath)) return PublisherFileAnswer.Failure("the path leaves the folder");
        var source = Path.Combine([folder, .. filePath.Split('/')]);
        if (!File.Exists(source)) return PublisherFileAnswer.Failure("HTTP/1.1 404 Not Found");
        var bytes = await File.ReadAllBytesAsync(source, token);
        var partial = target + ".part";
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        await File.WriteAllBytesAsync(partial, bytes, token);
        File.Move(partial, target, overwrite: true);
        return PublisherFileAnswer.Written(null);
    }
}

using Ravnix.Modules.AssetProvider;

namespace Game.Tests.Economy;

/// <summary>Configuration assets made in code, by resource path.</summary>
public sealed class FakeAssetProvider : IAssetProvider
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public FakeAssetProvider With(string path, object asset)
    {
        _assets[path] = asset;
        return this;
    }

    public TAsset? Load<TAsset>(string key) where TAsset : class => _assets.TryGetValue(key, out var asset) ? asset as TAsset : null;

    /// <summary>The assets of that type in the folder <paramref name="key"/> and below, in path order, as the content gives them.</summary>
    public TAsset[] LoadAll<TAsset>(string key) where TAsset : class =>
        _assets.Where(a => a.Key.StartsWith(key + "/", StringComparison.Ordinal))
            .OrderBy(a => a.Key, StringComparer.Ordinal)
            .Select(a => a.Value)
            .OfType<TAsset>()
            .ToArray();

    public Task<TAsset?> LoadAsync<TAsset>(string key) where TAsset : class => Task.FromResult(Load<TAsset>(key));

    public Task<TAsset[]> LoadAllAsync<TAsset>(string key) where TAsset : class => Task.FromResult(LoadAll<TAsset>(key));
}

namespace Ravnix.Modules.AssetProvider;

/// <summary>The asset provider over the game's content. It keeps nothing itself: sharing and caching are the content's.</summary>
public sealed class ResourcesAssetProvider : IAssetProvider
{
    private readonly IContentLoader _content;

    public ResourcesAssetProvider(IContentLoader content)
    {
        _content = content;
    }

    public TAsset? Load<TAsset>(string key) where TAsset : class => _content.Load<TAsset>(key);

    public TAsset[] LoadAll<TAsset>(string key) where TAsset : class => _content.LoadAll<TAsset>(key) ?? [];

    public async Task<TAsset?> LoadAsync<TAsset>(string key) where TAsset : class => await _content.LoadAsync<TAsset>(key);

    // Nothing calls it; it yields the same set as LoadAll.
    public Task<TAsset[]> LoadAllAsync<TAsset>(string key) where TAsset : class => Task.FromResult(LoadAll<TAsset>(key));
}

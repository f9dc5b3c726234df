using Engine.Content;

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

    // Content is read from the local folder, so a load completes at once.
    public Task<TAsset?> LoadAsync<TAsset>(string key) where TAsset : class => Task.FromResult(_content.Load<TAsset>(key));

    // Nothing calls it; it yields the same set as LoadAll.
    public Task<TAsset[]> LoadAllAsync<TAsset>(string key) where TAsset : class => Task.FromResult(LoadAll<TAsset>(key));
}

using CSVLoaderSystem;
using Engine.Content;
using Engine.Diagnostics;

namespace Ravnix.Modules.AssetProvider;

/// <summary>
/// The asset provider over the game's content. It keeps nothing itself: sharing and caching are the
/// content's. An asset with shipped balance tables (<see cref="ITableAsset"/>) is filled from them the
/// first time it is handed out, so every holder sees the tables' values; tables are read from the
/// content's folder, and content that is not a folder on disk has none.
/// </summary>
public sealed class ResourcesAssetProvider : IAssetProvider
{
    private readonly IContentLoader _content;
    private readonly ShippedTables? _tables;

    public ResourcesAssetProvider(IContentLoader content, Logger? log = null)
    {
        _content = content;
        _tables = content is ContentLoader folder ? new ShippedTables(folder.Root, log) : null;
    }

    public TAsset? Load<TAsset>(string key) where TAsset : class => Filled(_content.Load<TAsset>(key));

    public TAsset[] LoadAll<TAsset>(string key) where TAsset : class
    {
        var assets = _content.LoadAll<TAsset>(key) ?? [];
        foreach (var asset in assets) Filled(asset);
        return assets;
    }

    // Content is read from the local folder, so a load completes at once.
    public Task<TAsset?> LoadAsync<TAsset>(string key) where TAsset : class => Task.FromResult(Load<TAsset>(key));

    // Nothing calls it; it yields the same set as LoadAll.
    public Task<TAsset[]> LoadAllAsync<TAsset>(string key) where TAsset : class => Task.FromResult(LoadAll<TAsset>(key));

    private TAsset? Filled<TAsset>(TAsset? asset) where TAsset : class
    {
        if (asset is ITableAsset tables) _tables?.Fill(tables);
        return asset;
    }
}

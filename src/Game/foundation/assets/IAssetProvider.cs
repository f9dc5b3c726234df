namespace Ravnix.Modules.AssetProvider;

/// <summary>
/// Loads configuration assets and object templates by resource path. The content hands out one
/// shared instance per asset, so every holder of a configuration asset sees the same read-only
/// object. A path without an asset of the requested type gives null or an empty array; nothing is
/// logged or thrown. Main thread only.
/// </summary>
public interface IAssetProvider
{
    /// <summary>The asset of that type at the resource path, or null.</summary>
    TAsset? Load<TAsset>(string key) where TAsset : class;

    /// <summary>Every asset of that type in the resource folder, in the content's order; empty, never null, when there is none.</summary>
    TAsset[] LoadAll<TAsset>(string key) where TAsset : class;

    /// <summary>The asset of that type at the resource path once the content has it, or null.</summary>
    Task<TAsset?> LoadAsync<TAsset>(string key) where TAsset : class;

    /// <summary>Every asset of that type in the folder once the content has them.</summary>
    Task<TAsset[]> LoadAllAsync<TAsset>(string key) where TAsset : class;
}

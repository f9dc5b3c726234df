namespace Ravnix.Modules.AssetProvider;

/// <summary>What the asset provider needs of the game's content: the one shared object at a resource path.</summary>
public interface IContentLoader
{
    /// <summary>The shared object at the path if it is a <typeparamref name="TAsset"/>, else null.</summary>
    TAsset? Load<TAsset>(string path) where TAsset : class;

    /// <summary>The objects of that type in the folder and its subfolders, ordered by path.</summary>
    TAsset[] LoadAll<TAsset>(string folder) where TAsset : class;

    Task<TAsset?> LoadAsync<TAsset>(string path) where TAsset : class;
}

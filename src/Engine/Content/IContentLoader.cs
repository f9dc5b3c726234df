using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// The game's content by resource path: a path names an asset relative to the content folder, with
/// forward slashes and without an extension ("Configs/RightTime" is Configs/RightTime.json).
/// Paths are checked: one that is rooted or climbs out of the folder ("..") is refused with an
/// <see cref="ArgumentException"/>. Main thread only, like the rest of the loop.
/// </summary>
public interface IContentLoader
{
    /// <summary>
    /// The asset at <paramref name="path"/> as a <typeparamref name="T"/>: a registered template when
    /// <typeparamref name="T"/> is <see cref="Template"/>, else the JSON file deserialised. Every call
    /// for the same path and type returns the same shared instance. Null when there is no such asset
    /// or it is of another type.
    /// </summary>
    T? Load<T>(string path) where T : class;

    /// <summary>Every asset of type <typeparamref name="T"/> in <paramref name="folder"/> and its sub-folders, ordered by path; empty when there is none.</summary>
    T[] LoadAll<T>(string folder) where T : class;

    /// <summary>The text of a text file (.txt, .tsv, .csv, .json ...) at <paramref name="path"/>, or null.</summary>
    string? LoadText(string path);

    /// <summary>The bytes of the file at <paramref name="path"/> whatever its extension (fonts, images, sounds), or null.</summary>
    byte[]? LoadBytes(string path);

    /// <summary>Whether a file or a registered template exists at <paramref name="path"/>.</summary>
    bool Exists(string path);

    /// <summary>Registers the template built by code that stands at <paramref name="path"/>; a second registration replaces the first.</summary>
    void RegisterTemplate(string path, Template template);

    /// <summary>The template registered at <paramref name="path"/>, or null.</summary>
    Template? LoadTemplate(string path);
}

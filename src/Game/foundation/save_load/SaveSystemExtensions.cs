/*
 * Puts typed calls over the untyped file, format and path services: a null read becomes false, the
 * generic argument supplies the runtime type, and the formatter supplies the file extension.
 */
namespace Ravnix.SaveLoadSystem;

/// <summary>Typed shortcuts over the save services.</summary>
public static class SaveSystemExtensions
{
    /// <summary>True when <see cref="IDataFileStreamer.Read"/> gave text.</summary>
    public static bool TryRead(this IDataFileStreamer fileStreamer, string filePath, out string data)
    {
        data = fileStreamer.Read(filePath)!;
        return data is not null;
    }

    public static string Serialize<T>(this IDataFormatter formatter, T data) where T : class => formatter.Serialize(data);

    /// <summary>
    /// A result that isn't a T becomes null instead of throwing InvalidCastException.
    /// </summary>
    public static T? Deserialize<T>(this IDataFormatter formatter, string? serializedData) where T : class =>
        formatter.Deserialize(serializedData, typeof(T)) as T;

    public static string GetFilePath(this IFilePathProvider filePathProvider, string id, IDataFormatter formatter) =>
        filePathProvider.GetFilePath(id, formatter.FileExtension);
}

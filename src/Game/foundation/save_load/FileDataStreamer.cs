using System.Text;
using Engine.Diagnostics;

namespace Ravnix.SaveLoadSystem;

/// <summary>
/// Whole-file text storage on disk. A write goes to a temporary file in the same folder, is flushed
/// to the disk and then moved over the old file in one step, so a crash or a full disk in the middle
/// of a write leaves the previous file whole. Failures are logged and swallowed.
/// </summary>
public sealed class FileDataStreamer : IDataFileStreamer
{
    public const string TemporarySuffix = ".tmp";
    public const string KeptAsideSuffix = ".corrupt";

    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);
    private readonly Logger _log;

    public FileDataStreamer(Logger log)
    {
        _log = log;
    }

    public void Write(string filePath, string data)
    {
        var temporary = filePath + TemporarySuffix;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8WithoutMark.GetBytes(data));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, filePath, overwrite: true);
        }
        catch (Exception e) when (IsFileError(e))
        {
            _log.Error("FileDataStreamer: Error writing to file at " + filePath + ". Exception: " + e.Message);
            TryDelete(temporary);
        }
    }

    /// <remarks>A byte-order mark of UTF-8, UTF-16 or UTF-32 is recognised and dropped.</remarks>
    public string? Read(string filePath)
    {
        try
        {
            return File.ReadAllText(filePath, Utf8WithoutMark);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            _log.Error("FileDataStreamer: Error reading from file at " + filePath + ". Exception: " + e.Message);
            return null;
        }
    }

    public void Delete(string filePath)
    {
        try
        {
            if (File.Exists(filePath)) File.Delete(filePath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            _log.Error("FileDataStreamer: Error deleting file at " + filePath + ". Exception: " + e.Message);
        }
    }

    /// <summary>Renames the file to its name plus ".corrupt" (".corrupt.2" and on when that is taken).</summary>
    public string? KeepAside(string filePath)
    {
        if (!Path.Exists(filePath)) return null;
        var target = filePath + KeptAsideSuffix;
        for (int n = 2; Path.Exists(target); n++) target = filePath + KeptAsideSuffix + "." + n;
        try
        {
            if (Directory.Exists(filePath)) Directory.Move(filePath, target);
            else File.Move(filePath, target);
            return target;
        }
        catch (Exception e) when (IsFileError(e))
        {
            _log.Error("FileDataStreamer: Error keeping aside the file at " + filePath + ". Exception: " + e.Message);
            return null;
        }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // The next write truncates it anyway.
        }
    }
}

using System.Text;
using Engine.Diagnostics;
using Engine.Storage;

namespace Ravnix.SaveLoadSystem;

/// <summary>
/// Whole-file text storage on disk. A write goes to a temporary file in the same folder, is flushed
/// to the disk and then moved over the old file in one step, and the folder is flushed after the move,
/// so a crash, a power loss or a full disk in the middle of a write leaves the previous file whole.
/// A file larger than <see cref="DurableFile.MaxReadBytes"/> is not read (it is no save of ours).
/// Failures are logged, reported to the storage status and swallowed.
/// </summary>
public sealed class FileDataStreamer : IDataFileStreamer
{
    public const string TemporarySuffix = DurableFile.TemporarySuffix;
    public const string KeptAsideSuffix = DurableFile.KeptAsideSuffix;

    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);
    private readonly Logger _log;
    private readonly StorageStatus? _status;

    public FileDataStreamer(Logger log)
    {
        _log = log;
    }

    [Engine.DI.Inject]
    public FileDataStreamer(Logger log, StorageStatus status)
    {
        _log = log;
        _status = status;
    }

    public void Write(string filePath, string data) => TryWrite(filePath, data);

    /// <summary>Writes the file; false (logged and reported) when the disk refused, the old file then being whole.</summary>
    public bool TryWrite(string filePath, string data)
    {
        try
        {
            DurableFile.Replace(filePath, stream => stream.Write(Utf8WithoutMark.GetBytes(data)));
        }
        catch (Exception e) when (DurableFile.IsFileError(e))
        {
            _log.Error("FileDataStreamer: Error writing to file at " + filePath + ". Exception: " + e.Message);
            _status?.ReportFailure(Path.GetFullPath(filePath), "the save file " + Path.GetFileName(filePath) + " cannot be written (" + e.Message + ")");
            return false;
        }
        _status?.ReportSuccess(Path.GetFullPath(filePath));
        return true;
    }

    /// <remarks>A byte-order mark of UTF-8, UTF-16 or UTF-32 is recognised and dropped.</remarks>
    public string? Read(string filePath)
    {
        try
        {
            if (DurableFile.IsTooLarge(filePath))
            {
                _log.Error("FileDataStreamer: Error reading from file at " + filePath + ". Exception: the file is larger than "
                    + (DurableFile.MaxReadBytes >> 20).ToString(System.Globalization.CultureInfo.InvariantCulture) + " MB, no save file is.");
                return null;
            }
            return File.ReadAllText(filePath, Utf8WithoutMark);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (DurableFile.IsFileError(e))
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
        catch (Exception e) when (DurableFile.IsFileError(e))
        {
            _log.Error("FileDataStreamer: Error deleting file at " + filePath + ". Exception: " + e.Message);
        }
    }

    /// <summary>Renames the file to its name plus ".corrupt" (".corrupt.2" and on when that is taken).</summary>
    public string? KeepAside(string filePath)
    {
        try
        {
            return DurableFile.KeepAside(filePath);
        }
        catch (Exception e) when (DurableFile.IsFileError(e))
        {
            _log.Error("FileDataStreamer: Error keeping aside the file at " + filePath + ". Exception: " + e.Message);
            return null;
        }
    }
}

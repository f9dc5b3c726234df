using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;

namespace Ravnix.SaveLoadSystem;

/// <summary>
/// Whole-file text storage on disk. A write goes to a temporary file in the same folder, is flushed
/// to the disk and then moved over the old file in one step, and the folder is flushed after the move,
/// so a crash, a power loss or a full disk in the middle of a write leaves the previous file whole.
/// A file larger than <see cref="DurableFile.MaxReadBytes"/> is not read (it is no save of ours).
/// Failures are logged, reported to the storage status and swallowed.
///
/// Files that must change together (a bank emptied and its money credited) are written through a
/// journal (<see cref="TryWriteTogether"/>): every new text goes into <see cref="JournalName"/> in the
/// files' folder in one durable replace, then each file is replaced, then the journal is deleted. A
/// process killed in between leaves the journal, and the first use of that folder by the next run writes
/// its files again before anything is read or written there, so the files are either all old or all new.
/// The journal names its files by name alone; it can never reach outside its folder.
/// </summary>
public sealed class FileDataStreamer : IDataFileStreamer
{
    public const string TemporarySuffix = DurableFile.TemporarySuffix;
    public const string KeptAsideSuffix = DurableFile.KeptAsideSuffix;

    /// <summary>The journal of a write of several files, kept in their folder until all of them are written.</summary>
    public const string JournalName = "Together.journal";

    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);
    // The journal is ours alone and always UTF-8; bytes that are not are damage, never text to write.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly Logger _log;
    private readonly StorageStatus? _status;
    private readonly object _journalGate = new();
    // The folders whose journal has been looked at, and the journals that could not be finished yet
    // (their texts are what the files hold as far as this run is concerned).
    private readonly HashSet<string> _checkedFolders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<JournalFile>> _unfinished = new(StringComparer.Ordinal);

    /// <summary>
    /// For tests of a killed process: called on the writing thread after each step of a write together,
    /// with "journal" once the journal is down and then each file's name once it is replaced.
    /// </summary>
    internal Action<string>? AfterJournalStep { get; set; }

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
        if (!FinishJournal(filePath)) return Refused(filePath, "an earlier save of several files together is not finished");
        try
        {
            DurableFile.Replace(filePath, stream => stream.Write(Utf8WithoutMark.GetBytes(data)));
        }
        catch (Exception e) when (DurableFile.IsFileError(e))
        {
            _log.Error("FileDataStreamer: Error writing to file at " + filePath + ". Exception: " + e.Message);
            _status?.ReportFailure(Path.GetFullPath(filePath), StorageStatus.ReasonOf(e));
            return false;
        }
        _status?.ReportSuccess(Path.GetFullPath(filePath));
        return true;
    }

    /// <summary>
    /// Writes the files so that a kill at any moment leaves either all of them old or (once the next run
    /// has finished the journal) all of them new. They must share one folder. False (logged and reported)
    /// when the disk refused; what is on disk is then whole and finished by a later write or start.
    /// </summary>
    public bool TryWriteTogether(IReadOnlyList<(string Path, string Text)> files)
    {
        if (files.Count == 0) return true;
        if (files.Count == 1) return TryWrite(files[0].Path, files[0].Text);
        var folder = Path.GetDirectoryName(Path.GetFullPath(files[0].Path))!;
        foreach (var (path, _) in files)
        {
            if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), folder, StringComparison.Ordinal))
                throw new ArgumentException("Files written together must share one folder: " + path, nameof(files));
        }
        var journalPath = Path.Combine(folder, JournalName);
        if (!FinishJournal(files[0].Path)) return Refused(journalPath, "an earlier save of several files together is not finished");
        var entries = files.Select(f => new JournalFile { Name = Path.GetFileName(f.Path), Text = f.Text }).ToList();
        try
        {
            DurableFile.Replace(journalPath, stream => JsonSerializer.Serialize(stream, entries));
        }
        catch (Exception e) when (DurableFile.IsFileError(e))
        {
            return Refused(journalPath, "the journal " + JournalName + " cannot be written (" + e.Message + ")", e);
        }
        AfterJournalStep?.Invoke("journal");
        _status?.ReportSuccess(journalPath);
        return ApplyJournal(folder, entries);
    }

    /// <remarks>A byte-order mark of UTF-8, UTF-16 or UTF-32 is recognised and dropped.</remarks>
    public string? Read(string filePath)
    {
        FinishJournal(filePath);
        lock (_journalGate)
        {
            var name = Path.GetFileName(filePath);
            if (_unfinished.TryGetValue(Path.GetDirectoryName(Path.GetFullPath(filePath))!, out var waiting)
                && waiting.FirstOrDefault(f => f.Name == name) is { } kept)
                return kept.Text;
        }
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
        FinishJournal(filePath);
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
        FinishJournal(filePath);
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

    private bool Refused(string path, string reason, Exception? e = null)
    {
        _log.Error("FileDataStreamer: Error writing to file at " + path + ". Exception: " + reason);
        _status?.ReportFailure(Path.GetFullPath(path), e is null ? "the disk refuses its files" : StorageStatus.ReasonOf(e));
        return false;
    }

    /// <summary>
    /// Before the first use of a folder, finishes the journal a killed run left there; later, retries a
    /// journal this run could not finish. True when the folder has no unfinished journal.
    /// </summary>
    private bool FinishJournal(string filePath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
        lock (_journalGate)
        {
            if (_checkedFolders.Add(folder))
            {
                if (ReadJournal(folder) is { } left)
                {
                    _log.Warning("FileDataStreamer: A save of " + string.Join(", ", left.Select(f => f.Name)) + " together was cut short; it is finished now.");
                    _unfinished[folder] = left;
                }
            }
            if (!_unfinished.TryGetValue(folder, out var entries)) return true;
            return ApplyJournal(folder, entries);
        }
    }

    private List<JournalFile>? ReadJournal(string folder)
    {
        var journalPath = Path.Combine(folder, JournalName);
        string text;
        try
        {
            if (!File.Exists(journalPath)) return null;
            if (DurableFile.IsTooLarge(journalPath)) throw new InvalidDataException("the journal is larger than any save");
            text = File.ReadAllText(journalPath, StrictUtf8);
            var entries = JsonSerializer.Deserialize<List<JournalFile>>(text) ?? throw new InvalidDataException("the journal is empty");
            foreach (var entry in entries)
            {
                // Only plain file names of this folder, never the journal itself: a damaged journal must not reach elsewhere.
                if (string.IsNullOrEmpty(entry.Name) || entry.Text is null || Path.GetFileName(entry.Name) != entry.Name
                    || entry.Name is "." or ".." || entry.Name == JournalName || entry.Name.Contains('\\'))
                    throw new InvalidDataException("the journal names a file it cannot hold: " + entry.Name);
            }
            return entries;
        }
        catch (Exception e) when (DurableFile.IsFileError(e) || e is JsonException or InvalidDataException or DecoderFallbackException)
        {
            // The journal is written in one durable step, so one that does not decode is not ours: keep it aside.
            _log.Error("FileDataStreamer: The journal at " + journalPath + " cannot be used and is kept aside. Exception: " + e.Message);
            try
            {
                DurableFile.KeepAside(journalPath);
            }
            catch (Exception k) when (DurableFile.IsFileError(k))
            {
                _log.Error("FileDataStreamer: Error keeping aside the file at " + journalPath + ". Exception: " + k.Message);
            }
            return null;
        }
    }

    /// <summary>Replaces each file of the journal, then deletes it; a refusal keeps it for the next try.</summary>
    private bool ApplyJournal(string folder, List<JournalFile> entries)
    {
        var journalPath = Path.Combine(folder, JournalName);
        lock (_journalGate)
        {
            _unfinished[folder] = entries;
            foreach (var entry in entries)
            {
                var path = Path.Combine(folder, entry.Name);
                try
                {
                    DurableFile.Replace(path, stream => stream.Write(Utf8WithoutMark.GetBytes(entry.Text!)));
                }
                catch (Exception e) when (DurableFile.IsFileError(e))
                {
                    return Refused(path, e.Message, e);
                }
                _status?.ReportSuccess(path);
                AfterJournalStep?.Invoke(entry.Name);
            }
            try
            {
                File.Delete(journalPath);
                // The deletion must be on the disk before any later write of these files, or a power loss
                // could bring the journal back over newer files.
                DurableFile.FlushFolder(folder);
            }
            catch (Exception e) when (DurableFile.IsFileError(e))
            {
                return Refused(journalPath, "the journal " + JournalName + " cannot be removed (" + e.Message + ")", e);
            }
            _unfinished.Remove(folder);
            _status?.ReportSuccess(journalPath);
            return true;
        }
    }

    private sealed class JournalFile
    {
        public string Name { get; set; } = "";
        public string? Text { get; set; }
    }
}

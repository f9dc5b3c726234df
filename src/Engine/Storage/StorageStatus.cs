using Engine.Async;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Storage;

/// <summary>
/// Whether the game's files can be written. Every writer of kept files (save files, preferences)
/// reports each failed and each successful write here. When the first file fails, the player is told
/// once, in plain words, that the game cannot save: <see cref="CannotSave"/> carries that text (a toast
/// shows it where one is hooked up; the log always has it). When every failing file has been written
/// again, <see cref="SavingAgain"/> is raised and a later failure tells the player anew. Thread-safe:
/// writers report from their own threads; the events are raised on the main thread (posted to it when
/// the report comes from another), so a handler may show a toast straight away.
/// </summary>
public sealed class StorageStatus
{
    private readonly object _gate = new();
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private readonly Logger? _log;
    private readonly MainThreadContext? _mainThread;

    public StorageStatus(Logger? log = null, MainThreadContext? mainThread = null)
    {
        _log = log;
        _mainThread = mainThread;
    }

    /// <summary>The storage status of a runtime: one for the whole run, made on first use.</summary>
    public static StorageStatus Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new StorageStatus(r.Log, r.Context));

    /// <summary>Raised with the text for the player when saving starts to fail.</summary>
    public event Action<string>? CannotSave;

    /// <summary>Raised when every file that failed has been written again.</summary>
    public event Action? SavingAgain;

    /// <summary>True while some file could not be written.</summary>
    public bool IsFailing
    {
        get { lock (_gate) return _failing.Count > 0; }
    }

    /// <summary>
    /// The text for the player: what cannot be saved and what happens meanwhile, short enough to read
    /// while a toast shows it (the log has the disk's own words beside it).
    /// </summary>
    public static string CannotSaveText(string reason) =>
        "The game cannot save: " + reason + ". It keeps trying; quitting now loses what you do.";

    /// <summary>Why a write failed, in a few plain words for the player: a full disk, a folder that may not be written, or the disk refusing.</summary>
    public static string ReasonOf(Exception e) => e switch
    {
        // Unix gives the error number (ENOSPC, EDQUOT), Windows its HRESULT of ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL.
        IOException { HResult: 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027) } => "the disk is full",
        // EROFS, or access refused.
        IOException { HResult: 30 } or UnauthorizedAccessException => "its folder may not be written to",
        _ => "the disk refuses its files",
    };

    /// <summary>A write of <paramref name="path"/> failed.</summary>
    public void ReportFailure(string path, string reason)
    {
        bool first;
        lock (_gate)
        {
            first = _failing.Count == 0;
            _failing.Add(path);
        }
        if (!first) return;
        var text = CannotSaveText(reason);
        _log?.Warning(text);
        OnMainThread(() => CannotSave?.Invoke(text));
    }

    /// <summary>A write of <paramref name="path"/> succeeded.</summary>
    public void ReportSuccess(string path)
    {
        lock (_gate)
        {
            if (!_failing.Remove(path) || _failing.Count > 0) return;
        }
        _log?.Info("The game can save again.");
        OnMainThread(() => SavingAgain?.Invoke());
    }

    private void OnMainThread(Action raise)
    {
        if (_mainThread is null || _mainThread.IsMainThread) raise();
        else _mainThread.Post(_ => raise(), null);
    }
}

namespace Engine.Diagnostics;

/// <summary>
/// The log file of a run. The log of the run before is kept as NAME.previous.log, but only when that run
/// got past start-up: the log of a start that failed is overwritten, so it never pushes the last good
/// run's log away. A run counts as started once it writes <see cref="StartedLine"/>.
/// </summary>
public static class RunLog
{
    public const string StartedLine = "The game is running.";

    /// <summary>Opens this run's log file; a log that cannot be opened is not fatal.</summary>
    public static FileLogSink? Open(string path, Logger log)
    {
        try
        {
            if (File.Exists(path))
            {
                if (GotPastStartUp(path)) File.Move(path, Path.ChangeExtension(path, ".previous.log"), overwrite: true);
                else File.Delete(path);
            }
            var sink = new FileLogSink(path);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No log file this run: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the line that marks the run as started.</summary>
    public static void MarkStarted(Logger log) => log.Info(StartedLine);

    private static bool GotPastStartUp(string path)
    {
        foreach (var line in File.ReadLines(path))
            if (line.EndsWith(StartedLine, StringComparison.Ordinal)) return true;
        return false;
    }
}

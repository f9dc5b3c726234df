using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// The file handling every kept file shares (save files, preferences): a replace that a crash, a kill
/// or a power loss cannot leave half done, a name beside a file for keeping an unusable one aside
/// without overwriting an earlier one, and a size past which a file is not worth decoding.
/// </summary>
public static class DurableFile
{
    public const string TemporarySuffix = ".tmp";
    public const string KeptAsideSuffix = ".corrupt";

    /// <summary>
    /// The largest kept file that is read at all: far above any real save or preferences file (a few
    /// kilobytes), far below what would stall the start or exhaust memory to decode.
    /// </summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts in a stream: written to
    /// the temporary file beside it, flushed to the disk, moved over the file in one step, and the move
    /// itself flushed by flushing the folder. Throws what the disk throws; the old file is then whole and
    /// the temporary file removed. <paramref name="beforeReplace"/> runs between writing and moving.
    /// </summary>
    public static void Replace(string path, Action<Stream> write, Action? beforeReplace = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var temporary = full + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(temporary, full, overwrite: true);
        }
        catch (Exception e) when (IsFileError(e))
        {
            TryDelete(temporary);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>The first free name for keeping <paramref name="path"/> aside: path.corrupt, then path.corrupt.2 and on.</summary>
    public static string KeptAsidePath(string path)
    {
        var target = path + KeptAsideSuffix;
        for (int n = 2; Path.Exists(target); n++) target = path + KeptAsideSuffix + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>Moves the file (or folder) at <paramref name="path"/> to its first free kept-aside name and returns it; null when nothing is there. Throws what the disk throws.</summary>
    public static string? KeepAside(string path)
    {
        if (!Path.Exists(path)) return null;
        var target = KeptAsidePath(path);
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>True when the file is larger than <see cref="MaxReadBytes"/>.</summary>
    public static bool IsTooLarge(string path) => new FileInfo(path) is { Exists: true } info && info.Length > MaxReadBytes;

    /// <summary>The failures the disk gives, as opposed to faults in the program.</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    /// <summary>
    /// Flushes a folder's entries to the disk, so that a file moved into it is still there after a power
    /// loss. Best effort: where the system has no such call, or refuses it, nothing happens.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = Posix.open(folder, 0);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // The next replace truncates it anyway.
        }
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}

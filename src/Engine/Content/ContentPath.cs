namespace Engine.Content;

/// <summary>
/// Resource paths: relative, forward slashes, no extension. Content paths can come from data
/// (configs naming other configs, remote settings), so a path that could reach outside the content
/// folder is refused here rather than trusted.
/// </summary>
public static class ContentPath
{
    /// <summary>
    /// The canonical form of <paramref name="path"/> (backslashes turned into slashes, no leading,
    /// trailing or doubled slash). An empty path names the content folder itself when
    /// <paramref name="allowEmpty"/> is set. Throws <see cref="ArgumentException"/> for a rooted path,
    /// a "." or ".." segment, a drive or stream colon or a control character.
    /// </summary>
    public static string Normalize(string path, bool allowEmpty = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!TryNormalize(path, out var normal, out var reason) || (normal.Length == 0 && !allowEmpty))
            throw new ArgumentException($"'{path}' is not a content path: {reason ?? "it is empty"}.", nameof(path));
        return normal;
    }

    public static bool IsValid(string? path) => path is not null && TryNormalize(path, out var n, out _) && n.Length > 0;

    private static bool TryNormalize(string path, out string normal, out string? reason)
    {
        normal = "";
        reason = null;
        if (path.Length > 0 && (path[0] == '/' || path[0] == '\\' || Path.IsPathRooted(path)))
        {
            reason = "it is rooted";
            return false;
        }
        foreach (char ch in path)
        {
            if (char.IsControl(ch) || ch == ':')
            {
                reason = "it holds a character no content path may hold";
                return false;
            }
        }
        var segments = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var s in segments)
        {
            // Dots only ("..", but also "..." that some file systems shorten to "."), or blank.
            if (s.Trim().Trim('.').Length == 0)
            {
                reason = "it has a '.', '..' or blank segment";
                return false;
            }
        }
        normal = string.Join('/', segments);
        return true;
    }
}

namespace Rollway.Engine.Assets;

/// <summary>
/// Checks asset paths before they touch the file system. Paths come from content files, so anything that could
/// name a file outside the content folder is refused outright rather than cleaned up.
/// </summary>
internal static class AssetPathRules
{
    public static void Validate(string? path)
    {
        var problem = FindProblem(path);
        if (problem != null)
        {
            throw new ArgumentException(
                $"Asset path '{Printable(path)}' is not allowed: {problem}. An asset path is relative to the content " +
                "folder, uses '/' between folders and has no extension, e.g. \"Levels/Normal/Level_12\".",
                nameof(path));
        }
    }

    /// <summary>Why the path is refused, or null when it is a plain relative path.</summary>
    public static string? FindProblem(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "it is empty";
        }

        foreach (var c in path)
        {
            if (c == '\0')
            {
                return "it contains a NUL character";
            }

            if (c < ' ')
            {
                return "it contains a control character";
            }

            if (c == '\\')
            {
                return "it contains a backslash; use '/' between folders";
            }

            if (c == ':')
            {
                return "it contains ':' (a drive letter or stream name)";
            }
        }

        if (path[0] == '/' || Path.IsPathRooted(path))
        {
            return "it is an absolute path";
        }

        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var segment = path.AsSpan(start, end - start);
            if (segment.IsEmpty)
            {
                return "it has an empty folder name (a doubled or trailing '/')";
            }

            if (segment is "." or "..")
            {
                return "it contains a '.' or '..' folder";
            }

            // Windows drops trailing dots and spaces, so "a." would alias "a" there.
            if (segment[^1] is '.' or ' ' || segment[0] == ' ')
            {
                return "a name starts with a space or ends with '.' or a space";
            }

            start = end + 1;
        }

        return null;
    }

    private static string Printable(string? path) => path == null ? "" : path.Replace("\0", "\\0");
}

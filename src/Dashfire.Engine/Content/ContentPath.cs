namespace Dashfire.Engine.Content;

/// <summary>
/// Paths of content files as designers write them: relative to the content folder, with forward
/// slashes. A path that could reach outside the folder is refused.
/// </summary>
internal static class ContentPath
{
    /// <summary>Checks a written path and gives it in one canonical form (no "." segments).</summary>
    public static bool TryNormalize(string path, out string normalized, out string error)
    {
        normalized = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "the path is empty";
            return false;
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            error = $"path \"{path}\" has a backslash; write paths with forward slashes";
            return false;
        }

        if (path.StartsWith('/') || Path.IsPathRooted(path) || path.Contains(':', StringComparison.Ordinal))
        {
            error = $"path \"{path}\" is absolute; write it relative to the content folder";
            return false;
        }

        var segments = new List<string>();
        foreach (var segment in path.Split('/'))
        {
            if (segment == "..")
            {
                error = $"path \"{path}\" leaves the content folder (\"..\" is not allowed)";
                return false;
            }

            if (segment.Length == 0 || segment == ".")
            {
                continue;
            }

            segments.Add(segment);
        }

        if (segments.Count == 0)
        {
            error = $"path \"{path}\" names no file";
            return false;
        }

        normalized = string.Join('/', segments);
        error = string.Empty;
        return true;
    }

    /// <summary>The content-relative form of a file found on disk under <paramref name="root"/>.</summary>
    public static string FromDisk(string root, string fullPath) =>
        Path.GetRelativePath(root, fullPath).Replace('\\', '/');
}

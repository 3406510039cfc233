namespace SnakeArena.Engine;

/// <summary>
/// Asset paths as the game writes them: relative, '/'-separated ("prop/Feed1.7",
/// "My/Textrues/18"). A path that could reach outside the assets folder is refused.
/// </summary>
internal static class AssetPath
{
    /// <summary>
    /// The path with '\' turned into '/', empty and "." segments dropped and no trailing
    /// slash; null with the reason when it is empty, absolute, carries a drive letter or
    /// climbs with "..".
    /// </summary>
    public static string? Normalize(string? path, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "the path is empty";
            return null;
        }
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            problem = "the path holds a NUL character";
            return null;
        }
        var unified = path.Replace('\\', '/');
        if (unified.StartsWith('/') || Path.IsPathRooted(path))
        {
            problem = "absolute paths are not allowed; give a path relative to the assets folder";
            return null;
        }
        if (unified.Length >= 2 && char.IsAsciiLetter(unified[0]) && unified[1] == ':')
        {
            problem = "drive letters are not allowed; give a path relative to the assets folder";
            return null;
        }

        var segments = new List<string>();
        foreach (var segment in unified.Split('/'))
        {
            if (segment.Length == 0 || segment == ".") continue;
            if (segment == "..")
            {
                problem = "\"..\" is not allowed; asset paths stay inside the assets folder";
                return null;
            }
            segments.Add(segment);
        }
        if (segments.Count == 0)
        {
            problem = "the path names no asset";
            return null;
        }
        return string.Join('/', segments);
    }

    /// <summary>Splits "a/b/name" into ("a/b", "name"); a path of one segment has the folder "".</summary>
    public static (string Folder, string Name) Split(string normalized)
    {
        int slash = normalized.LastIndexOf('/');
        return slash < 0 ? ("", normalized) : (normalized[..slash], normalized[(slash + 1)..]);
    }

    /// <summary>True when <paramref name="folder"/> is <paramref name="ancestor"/> or lies under it.</summary>
    public static bool IsWithin(string folder, string ancestor) =>
        folder == ancestor || (folder.Length > ancestor.Length && folder.StartsWith(ancestor, StringComparison.Ordinal) && folder[ancestor.Length] == '/');
}

namespace Engine.Desktop;

/// <summary>Where asset files named by content (textures, sprites) are found.</summary>
public static class ContentFiles
{
    /// <summary>
    /// A content path as a full file path: relative paths are taken below <paramref name="root"/>
    /// and may not climb out of it; absolute paths are used as they are. Null with a reason otherwise.
    /// </summary>
    public static string? Resolve(string root, string path, out string? error)
    {
        error = null;
        try
        {
            if (Path.IsPathFullyQualified(path)) return Path.GetFullPath(path);
            string fullRoot = Path.GetFullPath(root);
            string full = Path.GetFullPath(Path.Combine(fullRoot, path));
            string rootWithSlash = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
            if (full.StartsWith(rootWithSlash, StringComparison.Ordinal)) return full;
            error = $"'{path}' lies outside the content folder '{fullRoot}'.";
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"'{path}' is not a usable path.";
            return null;
        }
    }
}

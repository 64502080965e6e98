namespace Korvath.Engine.Persistence;

/// <summary>
/// Resolves player-data paths (preferences, save files) under the persistent folder and refuses any
/// path that would leave it: save names can come from data or from the player.
/// </summary>
internal static class PersistencePaths
{
    /// <summary>The persistent folder (<see cref="Application.persistentDataPath"/>), or "" when no host has set one yet.</summary>
    internal static string Root => Application.persistentDataPath;

    /// <summary>The absolute, normalised persistent folder; throws when none is set.</summary>
    internal static string RequireRoot()
    {
        string root = Root;
        if (string.IsNullOrEmpty(root))
            throw new InvalidOperationException("Persistence: no persistent data folder is set (Application.persistentDataPath is empty).");
        return Path.GetFullPath(root);
    }

    /// <summary>Absolute path of <paramref name="relative"/> inside the persistent folder.</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted or climbs out with "..".</exception>
    internal static string Resolve(string relative) => ResolveUnder(RequireRoot(), relative, allowEmpty: false);

    /// <summary>Like <see cref="Resolve"/>, but an empty path names the folder itself.</summary>
    internal static string ResolveFolder(string? relative) =>
        string.IsNullOrEmpty(relative) ? RequireRoot() : ResolveUnder(RequireRoot(), relative, allowEmpty: true);

    /// <summary>Joins a relative path to <paramref name="root"/>, refusing rooted paths and ".." segments.</summary>
    internal static string ResolveUnder(string root, string relative, bool allowEmpty)
    {
        ArgumentNullException.ThrowIfNull(relative);
        if (relative.Length == 0)
        {
            if (allowEmpty)
                return Path.GetFullPath(root);
            throw new ArgumentException("Persistence: the path is empty.", nameof(relative));
        }
        if (Path.IsPathRooted(relative) || relative.Contains(':', StringComparison.Ordinal))
            throw new ArgumentException("Persistence: '" + relative + "' must be relative to its folder.", nameof(relative));

        string[] segments = relative.Split('/', '\\');
        for (int i = 0; i < segments.Length; i++)
        {
            if (segments[i] == "..")
                throw new ArgumentException("Persistence: '" + relative + "' leaves its folder.", nameof(relative));
        }

        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        // Belt and braces: whatever the segment check missed, the resolved path must stay below the root.
        string prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) && !(allowEmpty && full == fullRoot))
            throw new ArgumentException("Persistence: '" + relative + "' leaves its folder.", nameof(relative));
        return full;
    }
}

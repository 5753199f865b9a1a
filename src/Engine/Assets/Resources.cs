using Engine.Platform;
using Engine.Serialization;

namespace Engine.Assets;

/// <summary>
/// Authored assets by their logical path: "SceneLoader/Settings" is assets/SceneLoader/Settings.json
/// (or .txt for text). Paths never leave the assets root.
/// </summary>
public static class Resources
{
    private static string? s_root;
    private static readonly Dictionary<(string, Type), object?> s_cache = new();

    /// <summary>The assets folder: beside the program, or the nearest one up from it during development.</summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        set { s_root = Path.GetFullPath(value); s_cache.Clear(); }
    }

    private static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("GAME_ASSETS_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>Full path of an asset file, or null when the path would leave the root or is malformed.</summary>
    public static string? ResolvePath(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath)) return null;
        var parts = relativePath.Replace('\\', '/').Split('/');
        if (parts.Any(p => p == ".." || p == "." || p.Length == 0 || p.Contains(':'))) return null;
        var full = Path.GetFullPath(Path.Combine(Root, Path.Combine(parts)));
        var root = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Text of an asset (tries the path as given, then .txt and .json); null when missing.</summary>
    public static string? LoadText(string path) => FindTextFile(path) is { } full ? File.ReadAllText(full) : null;

    /// <summary>The file <see cref="LoadText"/> would read, or null.</summary>
    private static string? FindTextFile(string path)
    {
        foreach (var candidate in new[] { path, path + ".txt", path + ".json" })
        {
            var full = ResolvePath(candidate);
            if (full != null && File.Exists(full)) return full;
        }
        return null;
    }

    public static byte[]? LoadBytes(string path)
    {
        var full = ResolvePath(path);
        return full != null && File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    /// <summary>A JSON asset read into <typeparamref name="T"/>; null when missing. A broken asset is logged and read as missing.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        if (s_cache.TryGetValue(key, out var cached)) return (T?)cached;
        T? result = null;
        if (typeof(T) == typeof(string))
        {
            result = LoadText(path) as T;
        }
        else
        {
            var full = ResolvePath(path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json");
            if (full != null && File.Exists(full))
            {
                if (Json.TryDeserialize<T>(File.ReadAllText(full), out var value, out var error)) result = value;
                else Log.Error($"Asset '{path}' could not be read: {error}");
            }
        }
        s_cache[key] = result;
        return result;
    }

    /// <summary>Whether <see cref="LoadText"/> would find the asset; the file is not read.</summary>
    public static bool Exists(string path) => FindTextFile(path) != null;

    public static void ClearCache() => s_cache.Clear();
}

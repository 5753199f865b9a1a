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
    // Reads started ahead on the thread pool, each taken once by the first load of its asset. Only the
    // calling (main) thread touches the dictionaries; the pool only reads the file and parses its text.
    private static readonly Dictionary<(string, Type), Task<Parsed>> s_prefetched = new();

    /// <summary>What reading an asset gave: not found, a value, or why the text could not be read.</summary>
    private readonly record struct Parsed(bool Found, object? Value, string? Error);

    /// <summary>The assets folder: beside the program, or the nearest one up from it during development.</summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        set { s_root = Path.GetFullPath(value); ClearCache(); }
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
            var read = s_prefetched.Remove(key, out var pending) ? Join(pending) : ReadJson<T>(JsonFile(path));
            if (read.Error != null) Log.Error($"Asset '{path}' could not be read: {read.Error}");
            else result = read.Value as T;
        }
        s_cache[key] = result;
        return result;
    }

    /// <summary>
    /// Starts reading the JSON asset <see cref="Load{T}"/> would read on the thread pool: the first
    /// load of it then takes the result (waiting for it if need be) instead of reading it then.
    /// </summary>
    public static void Prefetch<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        if (typeof(T) == typeof(string) || s_cache.ContainsKey(key) || s_prefetched.ContainsKey(key)) return;
        var full = JsonFile(path);
        s_prefetched[key] = Task.Run(() => ReadJson<T>(full));
    }

    /// <summary>
    /// Starts reading the text asset <see cref="LoadParsed{T}"/> would read and parsing it with
    /// <paramref name="parse"/> on the thread pool; the parse must touch nothing but the text.
    /// </summary>
    public static void PrefetchParsed<T>(string path, Func<string, (T? Value, string? Error)> parse) where T : class
    {
        var key = (path, typeof(T));
        if (s_prefetched.ContainsKey(key)) return;
        var full = FindTextFile(path);
        s_prefetched[key] = Task.Run(() => ReadParsed(full, parse));
    }

    /// <summary>
    /// A text asset parsed by <paramref name="parse"/>, fresh on every call (nothing is cached): the
    /// prefetched one the first time when <see cref="PrefetchParsed{T}"/> started it. False when the
    /// asset is missing; otherwise the parse's value or its error.
    /// </summary>
    public static bool LoadParsed<T>(string path, Func<string, (T? Value, string? Error)> parse, out T? value, out string? error) where T : class
    {
        var read = s_prefetched.Remove((path, typeof(T)), out var pending) ? Join(pending) : ReadParsed(FindTextFile(path), parse);
        value = read.Value as T;
        error = read.Error;
        return read.Found;
    }

    private static string? JsonFile(string path) => ResolvePath(path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json");

    private static Parsed ReadJson<T>(string? full) where T : class =>
        ReadParsed(full, static text => Json.TryDeserialize<T>(text, out var value, out var error) ? (value, null) : ((T?)null, error));

    private static Parsed ReadParsed<T>(string? full, Func<string, (T? Value, string? Error)> parse) where T : class
    {
        if (full == null || !File.Exists(full)) return new Parsed(false, null, null);
        var (value, error) = parse(File.ReadAllText(full));
        return new Parsed(true, value, error);
    }

    // A read that failed on the pool fails here as it would have on the caller's thread.
    private static Parsed Join(Task<Parsed> pending) => pending.GetAwaiter().GetResult();

    /// <summary>Whether <see cref="LoadText"/> would find the asset; the file is not read.</summary>
    public static bool Exists(string path) => FindTextFile(path) != null;

    public static void ClearCache()
    {
        s_cache.Clear();
        s_prefetched.Clear();
    }
}

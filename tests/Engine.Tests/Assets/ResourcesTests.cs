/*
 * Tests how Resources turns asset paths into files, and how it loads, caches and prefetches them.
 * The root is static state, so the constructor points it at a temporary folder and Dispose puts
 * the old one back before deleting that folder. Because a new folder is made for each test case,
 * files written by one case are not there for the next.
 */
using Engine.Assets;
using Engine.Platform;
using Engine.Tests.Platform;

namespace Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly string m_previousRoot = Resources.Root;
    private readonly string m_folder = Directory.CreateTempSubdirectory("resources-").FullName;

    public ResourcesTests()
    {
        string root = Path.Combine(m_folder, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        File.WriteAllText(Path.Combine(root, "Settings", "Plain.txt"), "text");
        File.WriteAllText(Path.Combine(root, "Settings", "Doc.json"), "{}");
        // Beside the root: reachable only by a path that climbs out of it.
        File.WriteAllText(Path.Combine(m_folder, "outside.txt"), "secret");
        Resources.Root = root;
    }

    public void Dispose()
    {
        Resources.Root = m_previousRoot;
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// Covers blank paths, climbing out directly or through a subfolder, "." and empty segments,
    /// absolute paths and a backslash used as separator. The three calls must agree, so that Exists
    /// cannot reveal what LoadText refuses.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("../outside.txt")]
    [InlineData("Settings/../../outside.txt")]
    [InlineData("Settings/./Plain.txt")]
    [InlineData("Settings//Plain.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("..\\outside.txt")]
    public void Paths_that_leave_the_root_or_are_malformed_resolve_to_nothing(string path)
    {
        Assert.Null(Resources.ResolvePath(path));
        Assert.Null(Resources.LoadText(path));
        Assert.False(Resources.Exists(path));
    }

    /// <summary>
    /// A name without extension finds the .txt or .json file, and a backslash inside the root works
    /// like a slash.
    /// </summary>
    [Theory]
    [InlineData("Settings/Plain", "text")]
    [InlineData("Settings/Plain.txt", "text")]
    [InlineData("Settings/Doc", "{}")]
    [InlineData("Settings\\Doc", "{}")]
    public void Text_is_found_as_named_or_with_its_extension(string path, string text)
    {
        Assert.Equal(text, Resources.LoadText(path));
        Assert.True(Resources.Exists(path));
    }

    [Fact]
    public void A_missing_asset_is_absent()
    {
        Assert.Null(Resources.LoadText("Settings/Missing"));
        Assert.False(Resources.Exists("Settings/Missing"));
    }

    public sealed class Doc
    {
        public int value;
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(Resources.Root, "Settings", name), text);

    /// <summary>Read ahead on the thread pool, an asset loads as one read on the spot: a value, a logged error and no value, or nothing.</summary>
    [Theory]
    [InlineData("{\"value\": 3}", 3, false)]
    [InlineData("{\"value\": ", null, true)]
    [InlineData(null, null, false)]
    public void A_json_asset_read_ahead_loads_as_one_read_on_the_spot(string? text, int? value, bool logged)
    {
        // With null text no file is written, which makes the missing-asset case: no value and no
        // error.
        if (text != null) Write("Ahead.json", text);
        foreach (bool ahead in new[] { true, false })
        {
            // The cache is cleared before each pass; otherwise the second would get the first
            // one's result and never read the file itself.
            Resources.ClearCache();
            // Capturing starts before the prefetch, so an error logged at either point is seen.
            using var log = new LogCapture();
            if (ahead) Resources.Prefetch<Doc>("Settings/Ahead");

            var loaded = Resources.Load<Doc>("Settings/Ahead");

            Assert.Equal(value, loaded?.value);
            Assert.Equal(logged, log.Entries.Any(e => e.Type == LogType.Error && e.Message.Contains("Settings/Ahead", StringComparison.Ordinal)));
            // A repeated load must give the same object. For the broken and missing assets this
            // compares null with null.
            Assert.Same(loaded, Resources.Load<Doc>("Settings/Ahead"));
        }
    }

    [Fact]
    public void A_parse_read_ahead_is_taken_once_and_later_loads_read_the_asset_again()
    {
        static (Doc? Value, string? Error) Parse(string text) => (Engine.Serialization.Json.Deserialize<Doc>(text), null);
        Write("Parsed.json", "{\"value\": 1}");
        Resources.PrefetchParsed<Doc>("Settings/Parsed", Parse);

        Assert.True(Resources.LoadParsed<Doc>("Settings/Parsed", Parse, out var first, out var error));
        // The file changes after the prefetched parse has been used. The second load must return
        // 2, which shows that parsed results are handed over once and not kept.
        Write("Parsed.json", "{\"value\": 2}");
        Assert.True(Resources.LoadParsed<Doc>("Settings/Parsed", Parse, out var second, out _));

        Assert.Null(error);
        Assert.Equal(1, first!.value);
        Assert.Equal(2, second!.value);
        Assert.False(Resources.LoadParsed<Doc>("Settings/Gone", Parse, out var none, out _));
        Assert.Null(none);
    }
}

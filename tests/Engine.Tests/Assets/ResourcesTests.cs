using Engine.Assets;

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
}

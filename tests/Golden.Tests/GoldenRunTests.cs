/*
 * Checks the golden picture tool: Refresh stores a capture as the reference, Judge compares a
 * later capture with it, and Tolerance.Load reads how far single scenes may differ. The steps
 * share state only through files, so a test that needs a golden calls Refresh, or writes the file
 * itself, before Judge. Each case works in its own temporary folder, which Dispose deletes. The
 * last test instead reads the tolerance file of the repository.
 */
using Engine.Rendering;
using Tools.Golden;

namespace Golden.Tests;

public sealed class GoldenRunTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases and parallel test runs out of each other's folders.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "golden-tests-" + Guid.NewGuid().ToString("N"));
    private readonly GoldenPaths m_paths;

    public GoldenRunTests()
    {
        // Only the golden folder is created. The output folder is left to Judge, which lets a test
        // prove that a passing check does not even create it.
        m_paths = new GoldenPaths(Path.Combine(m_root, "golden"), Path.Combine(m_root, "out"));
        Directory.CreateDirectory(m_paths.Goldens);
    }

    public void Dispose() => Directory.Delete(m_root, recursive: true);

    /// <summary>
    /// One flat colour in which only red varies, so two shades differ in all pixels by the same
    /// amount; the default size has 8 * 6 = 48 of them.
    /// </summary>
    private static PngImage Picture(byte shade, int width = 8, int height = 6) =>
        new(width, height, Enumerable.Repeat(new Color32(shade, 100, 50, 255), width * height).ToArray());

    [Fact]
    public void ASceneWithoutAGoldenFailsAndSaysHowToMakeIt()
    {
        var verdict = GoldenRun.Judge("NewScene", Picture(10), m_paths, Tolerance.Default);

        Assert.False(verdict.Passed);
        Assert.Equal("no golden: run dotnet run --project tools/Golden -- refresh NewScene", verdict.Message);
        Assert.True(File.Exists(m_paths.Actual("NewScene")), "the capture is not kept for a look");
        Assert.False(File.Exists(m_paths.Golden("NewScene")), "a check must never write a golden");
    }

    [Fact]
    public void AFailingCaptureLeavesItsDifferenceImageAndTheGoldenUntouched()
    {
        GoldenRun.Refresh("Shop", Picture(10), m_paths);
        // Kept as raw bytes, so even a re-encoding with equal pixels would show up if its bytes
        // differed.
        byte[] golden = File.ReadAllBytes(m_paths.Golden("Shop"));

        var verdict = GoldenRun.Judge("Shop", Picture(200), m_paths, Tolerance.Default);

        Assert.False(verdict.Passed);
        // Red is 190 apart everywhere, hence all 48 pixels.
        Assert.Contains("48 pixels (100 %) differ", verdict.Message);
        Assert.Contains(m_paths.Diff("Shop"), verdict.Message);
        var diff = Png.Decode(File.ReadAllBytes(m_paths.Diff("Shop")));
        Assert.Equal((8, 6), (diff.Width, diff.Height));
        Assert.Equal(Picture(200).Pixels, Png.Decode(File.ReadAllBytes(m_paths.Actual("Shop"))).Pixels);
        Assert.Equal(golden, File.ReadAllBytes(m_paths.Golden("Shop")));
    }

    [Fact]
    public void APassingCaptureLeavesNothingBehind()
    {
        GoldenRun.Refresh("Map", Picture(10), m_paths);

        // Red differs by 2 in each pixel, which the default tolerance lets through.
        var verdict = GoldenRun.Judge("Map", Picture(12), m_paths, Tolerance.Default);

        Assert.True(verdict.Passed, verdict.Message);
        Assert.False(Directory.Exists(m_paths.Output));
    }

    [Fact]
    public void ACaptureOfAnotherSizeFailsWithBothSizes()
    {
        GoldenRun.Refresh("Map", Picture(10), m_paths);

        // Same shade, one column more: the size alone must fail the check.
        var verdict = GoldenRun.Judge("Map", Picture(10, width: 9), m_paths, Tolerance.Default);

        Assert.False(verdict.Passed);
        Assert.Contains("the capture is 9x6, the golden 8x6", verdict.Message);
    }

    [Fact]
    public void ABrokenGoldenFailsAndPointsAtTheRefresh()
    {
        File.WriteAllText(m_paths.Golden("Map"), "not a picture");

        // The unreadable file has to come back as a failed verdict, not as an exception.
        var verdict = GoldenRun.Judge("Map", Picture(10), m_paths, Tolerance.Default);

        Assert.False(verdict.Passed);
        Assert.Contains("not a readable PNG", verdict.Message);
        Assert.EndsWith("refresh Map", verdict.Message);
    }

    [Fact]
    public void RefreshRewritesAChangedGoldenAndLeavesTheFileOfAnUnchangedOne()
    {
        GoldenRun.Refresh("Map", Picture(10), m_paths);
        var path = m_paths.Golden("Map");
        var written = File.GetLastWriteTimeUtc(path);
        // Moved back an hour so that a rewrite would show in the time stamp, however quickly it
        // followed the first write.
        File.SetLastWriteTimeUtc(path, written.AddHours(-1));

        Assert.Equal("unchanged", GoldenRun.Refresh("Map", Picture(10), m_paths).Message);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(path));

        // One step of red is less than the 2 that Judge accepts above, yet the file is rewritten:
        // Refresh does not apply the tolerance.
        Assert.StartsWith("written", GoldenRun.Refresh("Map", Picture(11), m_paths).Message);
        Assert.Equal(Picture(11).Pixels, Png.Decode(File.ReadAllBytes(path)).Pixels);
    }

    [Fact]
    public void TheToleranceFileWidensOnlyTheScenesItNamesAndEachMustSayWhy()
    {
        // A folder without a tolerance file gives an empty table, not an error.
        Assert.Empty(Tolerance.Load(m_paths.Goldens));

        File.WriteAllText(Path.Combine(m_paths.Goldens, Tolerance.FileName),
            """{ "Sink": { "maxDifferingShare": 0.02, "why": "threads order its lines" }, "Edges": { "channelThreshold": 90, "why": "wobble" } }""");
        var tolerances = Tolerance.Load(m_paths.Goldens);
        // Each entry sets one of the two limits; the other must come from the default.
        Assert.Equal(new Tolerance(Tolerance.Default.ChannelThreshold, 0.02), tolerances["Sink"]);
        Assert.Equal(new Tolerance(90, Tolerance.Default.MaxDifferingShare), tolerances["Edges"]);
        Assert.False(tolerances.ContainsKey("Map"));
    }

    /// <summary>
    /// Covers a missing reason, a share and a threshold out of range, an entry that is no object
    /// and broken JSON. The first case uses the share of 0.02 accepted above, so only the missing
    /// reason can refuse it.
    /// </summary>
    [Theory]
    [InlineData("""{ "Sink": { "maxDifferingShare": 0.02 } }""", "says no 'why'")]
    [InlineData("""{ "Sink": { "maxDifferingShare": 2, "why": "x" } }""", "out of range")]
    [InlineData("""{ "Sink": { "channelThreshold": -1, "why": "x" } }""", "out of range")]
    [InlineData("""{ "Sink": 3 }""", "not a readable table")]
    [InlineData("""[""", "not a readable table")]
    public void ABadToleranceFileIsRefusedInWords(string json, string reason)
    {
        File.WriteAllText(Path.Combine(m_paths.Goldens, Tolerance.FileName), json);

        // Assert.Throws wants exactly this type, so an exception of the JSON reader must not come
        // through as it is.
        var error = Assert.Throws<GoldenException>(() => Tolerance.Load(m_paths.Goldens));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void TheCommittedToleranceFileReads()
    {
        // Climbs from the test binaries to the folder that holds the solution. GetDirectoryName
        // gives null above the root, which ends the loop and fails the next assertion.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        // Not empty matters, as a wrong path would load without error and give an empty table.
        Assert.NotEmpty(Tolerance.Load(Path.Combine(dir, "tests", "golden")));
    }
}

/*
 * Turns a command line into one command, a list of names and a table of options, runs the command
 * and gives its outcome as the exit code: 1 for a failed comparison, a failed scene or a
 * GoldenException, 2 for wrong usage. Both check and refresh go through CaptureAll, which asks the
 * game for its scenes, captures them through GoldenRun.ForEachScene and sums up the verdicts,
 * while compare only reads two pictures and never starts the game. The local functions read the
 * top-level named and options, so parsing must be finished before the dispatch.
 */
using System.Globalization;
using Engine.Rendering;
using Tools.Golden;

// Golden screenshots of the developer scenes: check compares fresh captures with tests/golden,
// refresh rewrites the goldens on purpose, compare judges two pictures by the same tolerance.
const string Usage =
    """
    usage: Golden check [options] [SCENE...]
           Golden refresh [options] [SCENE...]
           Golden compare EXPECTED.png ACTUAL.png [--diff PATH]

      check     capture every scene the game lists (or those named) and compare each with its
                golden; a scene without a golden fails. Exit 1 when any fails.
      refresh   capture every scene (or those named) and write it as its golden; refreshing
                every scene also removes the goldens of scenes that are gone
      compare   compare two pictures; with --diff, write where they differ

      --goldens DIR   the goldens (default tests/golden)
      --out DIR       where check leaves failing captures and difference images (default out/golden)
      --program DLL   the game (default src/Game.Desktop/bin/Debug/net10.0/Game.Desktop.dll)
      --jobs N        captures at once, each on a virtual display of its own (default 2)
    """;

if (args.Length == 0 || args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine(Usage);
    return args.Length == 0 ? 2 : 0;
}

string command = args[0];
var named = new List<string>();
var options = new Dictionary<string, string>();
for (int i = 1; i < args.Length; i++)
{
    if (args[i].StartsWith("--", StringComparison.Ordinal))
    {
        if (i + 1 >= args.Length || args[i] is not ("--goldens" or "--out" or "--program" or "--jobs" or "--diff"))
            return Fail($"unknown option or missing value: {args[i]}");
        // Stepping i past the value keeps it out of named: "check --jobs 4 menu" gives --jobs = 4
        // and the one name menu. An option given twice keeps its last value.
        options[args[i]] = args[++i];
    }
    else
    {
        named.Add(args[i]);
    }
}

try
{
    return command switch
    {
        "compare" => Compare(),
        "check" or "refresh" => CaptureAll(command == "refresh"),
        _ => Fail($"unknown command '{command}'"),
    };
}
catch (GoldenException ex)
{
    Console.Error.WriteLine($"Golden: {ex.Message}");
    return 1;
}

int Compare()
{
    if (named.Count != 2) return Fail("compare takes two pictures");
    var expected = Read(named[0]);
    var actual = Read(named[1]);
    // This uses the default tolerance alone; the per-scene table beside the goldens is read only
    // in CaptureAll.
    var result = ImageComparer.Compare(expected, actual, Tolerance.Default);
    if (!result.SizesMatch)
    {
        Console.WriteLine($"the sizes differ: {expected.Width}x{expected.Height} and {actual.Width}x{actual.Height}");
        return 1;
    }
    // Difference is null only when the sizes differ, and that case has returned above.
    if (options.TryGetValue("--diff", out var diff)) GoldenRun.WritePng(diff, result.Difference!.Value);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{(result.Passed ? "same" : "different")}: {result.DifferingPixels} of {result.TotalPixels} pixels differ by more than {Tolerance.Default.ChannelThreshold} (largest {result.LargestChannelDelta})"));
    return result.Passed ? 0 : 1;
}

int CaptureAll(bool refresh)
{
    string root = Tools.RepositoryRoot.Find(Directory.GetCurrentDirectory()) ?? Tools.RepositoryRoot.Find(AppContext.BaseDirectory)
        ?? throw new GoldenException("no repository root (Game.slnx) above this folder");
    // The paths must be absolute: each game run starts in its scene's own work folder, where a
    // relative screenshot path would point somewhere else.
    var paths = new GoldenPaths(
        Path.GetFullPath(options.GetValueOrDefault("--goldens") ?? Path.Combine(root, "tests", "golden")),
        Path.GetFullPath(options.GetValueOrDefault("--out") ?? Path.Combine(root, "out", "golden")));
    string program = Path.GetFullPath(options.GetValueOrDefault("--program")
        ?? Path.Combine(root, "src", "Game.Desktop", "bin", "Debug", "net10.0", "Game.Desktop.dll"));
    if (!File.Exists(program)) throw new GoldenException($"the game is not built: {program} (run dotnet build first)");
    int jobs = 2;
    // NumberStyles.None takes digits only, so "-1", "+2" and " 2" fail to parse, while "0" parses
    // and fails the second test. Without the option, jobs stays 2.
    if (options.TryGetValue("--jobs", out var jobsText) && (!int.TryParse(jobsText, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs < 1))
        return Fail($"--jobs needs a positive whole number, not '{jobsText}'");

    // Loaded before the first capture, so a faulty table stops the run at once instead of after
    // minutes of work.
    var tolerances = Tolerance.Load(paths.Goldens);
    var capture = new SceneCapture(program, SceneCapture.DefaultFrames, SceneCapture.DefaultShrink);
    var listed = capture.ListScenes();
    // A mistyped name ends the run here, before the earlier results are deleted.
    var unknown = named.Where(n => !listed.Contains(n)).ToList();
    if (unknown.Count > 0) return Fail($"no such scene: {string.Join(", ", unknown)}. Scenes: {string.Join(", ", listed)}");
    // Distinct matters because the work folder is named after the scene: two captures of one scene
    // would share its files.
    var scenes = named.Count > 0 ? named.Distinct().ToList() : listed.ToList();

    // What an earlier check left would be taken for this one's.
    foreach (var old in new[] { paths.Work, Path.GetDirectoryName(paths.Actual("x"))!, Path.GetDirectoryName(paths.Diff("x"))! })
        if (Directory.Exists(old)) Directory.Delete(old, recursive: true);

    var verdicts = GoldenRun.ForEachScene(scenes, jobs, (scene, display) =>
    {
        var image = capture.Capture(scene, display, Path.Combine(paths.Work, scene));
        return refresh ? GoldenRun.Refresh(scene, image, paths) : GoldenRun.Judge(scene, image, paths, tolerances.GetValueOrDefault(scene, Tolerance.Default));
    }, v => Console.WriteLine($"{(v.Passed ? "ok    " : "FAILED")} {v.Scene}: {v.Message}"));

    // Compared with every scene the game lists, not with the ones chosen for this run, so "check
    // menu" does not report the other goldens as gone.
    var gone = Directory.Exists(paths.Goldens)
        ? Directory.GetFiles(paths.Goldens, "*.png").Select(f => Path.GetFileNameWithoutExtension(f)).Where(s => !listed.Contains(s)).Order().ToList()
        : [];
    foreach (var scene in gone)
    {
        // Only a refresh of all scenes deletes; naming a scene limits the run to a note. Neither
        // affects the exit code.
        if (refresh && named.Count == 0)
        {
            File.Delete(paths.Golden(scene));
            Console.WriteLine($"removed {paths.Golden(scene)}: the game has no scene {scene}");
        }
        else
        {
            Console.WriteLine($"note: {paths.Golden(scene)} has no scene ({GoldenRun.RefreshCommand} removes it)");
        }
    }

    int passed = verdicts.Count(v => v.Passed), failed = verdicts.Count - passed;
    if (refresh)
    {
        Console.WriteLine($"goldens: {passed} refreshed, {failed} failed");
        // Counts every golden in the folder, not just the refreshed ones, and whole-number
        // division rounds down: 2,047 bytes show as 1 KB.
        if (passed > 0) Console.WriteLine($"total size of {paths.Goldens}: {Directory.GetFiles(paths.Goldens, "*.png").Sum(f => new FileInfo(f).Length) / 1024} KB");
    }
    else
    {
        Console.WriteLine($"goldens: {passed} passed, {failed} failed");
    }
    return failed == 0 ? 0 : 1;
}

static PngImage Read(string path)
{
    try
    {
        return Png.TryDecode(File.ReadAllBytes(path), out var image, out var error)
            ? image
            : throw new GoldenException($"'{path}' is not a readable PNG: {error}");
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        // The GoldenException thrown above for a bad PNG is neither of the filtered types, so it
        // passes through with its own message.
        throw new GoldenException($"'{path}' cannot be read: {ex.Message}");
    }
}

static int Fail(string message)
{
    Console.Error.WriteLine($"Golden: {message}");
    Console.Error.WriteLine(Usage);
    return 2;
}

/*
 * Runs one of three jobs by its arguments: packing a castle file, unpacking a castle text, or
 * generating the pack. The last computes all files in memory, validates them, and only then
 * compares each with the disk, writing the differing ones or, with --check, just reporting them.
 * The exit code is 0 on success, 1 for an invalid or outdated pack, and 2 for wrong arguments or a
 * failure caught at the end.
 */
using Tools.ContentPack;

// Regenerates the battle content pack from tools/ContentPack/Parameters, or checks that the
// committed pack matches them; also packs and unpacks single castle texts.
const string usage = """
usage: ContentPack [--check] [--root <repository>]
       ContentPack pack <castle.json>      prints the configuration text of a stored castle
       ContentPack unpack <castle text>    prints the stored castle JSON of a configuration text

Without --check it rewrites the generated files under assets/ (the shipped configuration and the
storages) in place; with --check it only tells which ones are out of date.
""";

// Tested first, so a help flag anywhere wins over the other arguments.
if (args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine(usage);
    return 0;
}
try
{
    // Matches exactly two arguments; pack with none or several falls through to the option loop,
    // which prints the usage and returns 2.
    if (args is ["pack", var file])
    {
        Console.WriteLine(CastlePacker.PackText(File.ReadAllText(file)));
        return 0;
    }
    if (args is ["unpack", var text])
    {
        Console.WriteLine(CastlePacker.UnpackText(text));
        return 0;
    }

    bool check = false;
    string? root = null;
    // A --root with nothing after it counts as an unknown argument.
    for (int i = 0; i < args.Length; i++)
    {
        if (args[i] == "--check") check = true;
        else if (args[i] == "--root" && i + 1 < args.Length) root = args[++i];
        else
        {
            Console.Error.WriteLine(usage);
            return 2;
        }
    }
    // Without --root, the search starts at the current folder and then at the program's own, so it
    // also works when started from elsewhere.
    root ??= Tools.RepositoryRoot.Find(Directory.GetCurrentDirectory()) ?? Tools.RepositoryRoot.Find(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("no repository (a folder holding Game.slnx) above the current folder; pass --root");

    var files = new ContentGenerator(root).Generate();
    var problems = ContentGenerator.Validate(files);
    // Must stay ahead of the loop below, which writes file by file: one problem here leaves the
    // whole pack untouched.
    if (problems.Count > 0)
    {
        foreach (var problem in problems) Console.Error.WriteLine(problem);
        Console.Error.WriteLine("the generated pack is not valid; nothing was written");
        return 1;
    }
    // Counted only under --check, so a run that writes files still ends with 0.
    int stale = 0;
    foreach (var (path, content) in files)
    {
        var full = Path.Combine(root, path);
        // A missing file counts as different, and so does a change in line endings alone.
        bool same = File.Exists(full) && File.ReadAllText(full) == content;
        if (check)
        {
            if (!same)
            {
                Console.WriteLine($"{path}: out of date");
                stale++;
            }
            continue;
        }
        // Files that already match are not rewritten and keep their modification time.
        if (same) continue;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        Console.WriteLine($"{path}: written");
    }
    if (check && stale == 0) Console.WriteLine("the content pack is up to date");
    return stale == 0 ? 0 : 1;
}
catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
{
    // Expected failures print just their message; other exception types are not caught here.
    Console.Error.WriteLine(ex.Message);
    return 2;
}

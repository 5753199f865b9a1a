/*
 * Settles the arguments and the repository root first, then gets one BakeResult from ArtBaker.Bake
 * and hands it either to ArtBaker.Check, which yields a list of problems, or to ArtBaker.Write,
 * which yields the files written. Exit code 2 means an unusable argument or no root, and 1 an
 * ArtException from the bake or stale art.
 */
using Tools.ArtPack;

// Bakes the SVG sources under art/ into atlases and the sprite index under assets/, or with --check
// tells whether the committed ones are what the sources give (exit code 1 when they are not).
bool check = args.Contains("--check");
if (args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine("usage: ArtPack [--check] [repository root]");
    Console.WriteLine();
    Console.WriteLine("Without --check it rewrites the atlases and the sprite index under assets/ from the SVG sources");
    Console.WriteLine("in art/; with --check it only tells whether the committed ones differ.");
    return 0;
}
// A mistyped option such as --chek is no folder either, so it stops here instead of starting a run
// that rewrites assets/.
var unknown = args.Where(a => a != "--check" && !Directory.Exists(a)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"ArtPack: '{unknown[0]}' is neither --check nor a folder");
    Console.Error.WriteLine("usage: ArtPack [--check] [repository root]");
    return 2;
}
// A folder given by the caller is taken as it is; the search for a root starts from the working
// folder, then from the program's own.
string? root = args.FirstOrDefault(a => a != "--check") ?? Tools.RepositoryRoot.Find(Directory.GetCurrentDirectory())
    ?? Tools.RepositoryRoot.Find(AppContext.BaseDirectory);
if (root == null)
{
    Console.Error.WriteLine("ArtPack: no repository root (Game.slnx) above this folder");
    return 2;
}

BakeResult result;
try
{
    result = ArtBaker.Bake(root);
}
catch (ArtException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
if (check)
{
    var problems = ArtBaker.Check(root, result);
    foreach (var p in problems) Console.WriteLine(p);
    Console.WriteLine(problems.Count == 0
        ? $"the atlases and {result.IndexPath} are what the sources give"
        : "the baked art is stale: run `dotnet run --project tools/ArtPack` and commit assets/");
    return problems.Count == 0 ? 0 : 1;
}
var written = ArtBaker.Write(root, result);
foreach (var w in written) Console.WriteLine($"{w}: written");
Console.WriteLine(written.Count == 0 ? "the baked art was already current" : $"{written.Count} files written");
return 0;

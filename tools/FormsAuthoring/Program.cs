using Tools.FormsAuthoring;

// Writes the block forms and their parts' precalculated meshes into the assets, or with --check
// tells whether the shipped files are what the designs give (exit code 1 when they are not).
bool check = args.Contains("--check");
const string usage = """
usage: FormsAuthoring [--check] [repository root]

Without --check it rewrites assets/ConfigManager/FormsStorage.json and PartsTriangulationCache.json
from the designs; with --check it only tells whether they differ.
""";
if (args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine(usage);
    return 0;
}
if (args.Any(a => a != "--check" && !Directory.Exists(a)))
{
    Console.Error.WriteLine(usage);
    return 2;
}
string root = args.FirstOrDefault(a => a != "--check") ?? Tools.RepositoryRoot.Find(AppContext.BaseDirectory)
    ?? Tools.RepositoryRoot.Find(Directory.GetCurrentDirectory())
    ?? throw new DirectoryNotFoundException("no repository root (Game.slnx) above this folder");

var assets = new FormsAssets(root);
var written = assets.Render();
int stale = 0;
foreach (var (path, text) in written)
{
    bool same = File.Exists(path) && File.ReadAllText(path) == text;
    if (check)
    {
        if (!same)
        {
            Console.WriteLine($"{path}: differs from the designs");
            stale++;
        }
        continue;
    }
    if (!same) File.WriteAllText(path, text);
    Console.WriteLine($"{path}: {(same ? "unchanged" : "written")}");
}
if (check && stale == 0) Console.WriteLine("the forms storage and the part meshes are up to date");
return stale == 0 ? 0 : 1;

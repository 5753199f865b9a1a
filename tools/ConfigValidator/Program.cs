using Engine.Serialization;
using Game.App.Config;

// Checks configuration files before they ship: prints each problem and exits with 1 when any is
// found, 2 when a file cannot be read. With --assets, the storages under that assets folder (castle
// grid, basements, roofs and merlons, part materials) are checked against each configuration too.
if (args.Length == 0 || args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine("usage: ConfigValidator [--assets <assets folder>] <configuration.json> [more files...]");
    return args.Length == 0 ? 2 : 0;
}

string? assets = null;
var paths = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
    else paths.Add(args[i]);
}

int exitCode = 0;
foreach (var path in paths)
{
    string text;
    try
    {
        text = File.ReadAllText(path);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{path}: cannot be read: {ex.Message}");
        exitCode = 2;
        continue;
    }
    var problems = ConfigValidator.Validate(text).ToList();
    if (problems.Count == 0 && assets != null && Json.TryDeserialize<ConfigData>(text, out var config, out _))
        problems.AddRange(StoragesValidator.ValidateFolder(assets, config!));
    foreach (var problem in problems) Console.WriteLine($"{path}: {problem}");
    if (problems.Count == 0) Console.WriteLine($"{path}: valid");
    else if (exitCode == 0) exitCode = 1;
}
return exitCode;

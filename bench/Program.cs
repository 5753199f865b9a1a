using System.Globalization;
using Bench;
using Engine.Physics;

// Each benchmark is one scene in its own file; results go to bench/results/<name>.csv.
var all = BenchRegistry.All;
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: [SOLVER_PASSES=n] [SOLVER_POSITION_PASSES=n] dotnet run -c Release --project bench -- <name>|all");
    Console.WriteLine("benchmarks: " + string.Join(", ", all.Keys.Order()));
    return args.Length == 0 ? 1 : 0;
}
// SOLVER_PASSES and SOLVER_POSITION_PASSES run every physics scene of the run with other solver passes
// than the shipped settings give, so a pass count can be priced and swept without editing the asset.
if (int.TryParse(Environment.GetEnvironmentVariable("SOLVER_PASSES"), CultureInfo.InvariantCulture, out int passes) && passes > 0)
    PhysicsSettings.Default.velocityIterations = passes;
if (int.TryParse(Environment.GetEnvironmentVariable("SOLVER_POSITION_PASSES"), CultureInfo.InvariantCulture, out int positionPasses) && positionPasses > 0)
    PhysicsSettings.Default.positionIterations = positionPasses;
var names = args[0] == "all" ? all.Keys.Order().ToList() : args.ToList();
foreach (var name in names)
{
    if (!all.TryGetValue(name, out var run)) { Console.Error.WriteLine($"unknown benchmark '{name}'"); return 2; }
    var csv = run();
    var dir = Path.Combine(BenchRegistry.ResultsDir(), "");
    Directory.CreateDirectory(dir);
    var file = Path.Combine(dir, name + ".csv");
    File.WriteAllText(file, csv);
    Console.WriteLine($"== {name} -> {file}");
    Console.Write(csv);
}
return 0;

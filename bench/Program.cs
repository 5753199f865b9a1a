using Bench;

// Each benchmark is one scene in its own file; results go to bench/results/<name>.csv.
var all = BenchRegistry.All;
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench -- <name>|all");
    Console.WriteLine("benchmarks: " + string.Join(", ", all.Keys.Order()));
    return args.Length == 0 ? 1 : 0;
}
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

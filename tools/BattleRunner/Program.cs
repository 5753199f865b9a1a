using System.Globalization;
using Tools.BattleRunner;

// battle-runner <left castle> <right castle> [--seed N] [--arena ID] [--max-steps N] [--cannon-bullet ball|piercing]
// A castle is a pre-saved castle id of the shipped configuration, a file with a stored castle, or
// generated:SEED[:STAGE] for an opponent castle made by the castle generator. The cannons fire the
// cannonball unless --cannon-bullet piercing gives them the piercing ball.
const string usage = """
usage: BattleRunner <left castle> <right castle> [--seed N] [--arena ID] [--max-steps N] [--cannon-bullet ball|piercing]
       BattleRunner generate-castles    freezes the campaign's generated castles into the content pack's parameters
  a castle is a pre-saved castle id, a stored castle file, or generated:SEED[:STAGE]
""";
if (args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine(usage);
    return 0;
}
if (args is ["generate-castles", ..])
{
    // Freezes the campaign's generated opponent castles into the content pack's parameters.
    string root = Tools.RepositoryRoot.Find(Directory.GetCurrentDirectory()) ?? throw new DirectoryNotFoundException("no repository above the current folder");
    using var generator = HeadlessBattle.Boot();
    foreach (var id in GeneratedCastles.Write(generator, root)) Console.WriteLine($"{id}: generated");
    return 0;
}
var positional = new List<string>();
int seed = 1, maxSteps = 30_000;
string arena = "Meadow", cannonBullet = "ball";
string? problem = null;
for (int i = 0; i < args.Length && problem == null; i++)
{
    string? Value() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--seed":
            string? seedText = Value();
            if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                problem = $"--seed takes a whole number, not '{seedText ?? "(nothing)"}'";
            break;
        case "--arena":
            arena = Value() ?? "";
            if (arena.Length == 0) problem = "--arena takes an arena id";
            break;
        case "--max-steps":
            string? stepsText = Value();
            if (!int.TryParse(stepsText, NumberStyles.None, CultureInfo.InvariantCulture, out maxSteps) || maxSteps < 1)
                problem = $"--max-steps takes a whole number of at least 1, not '{stepsText ?? "(nothing)"}'";
            break;
        case "--cannon-bullet":
            cannonBullet = Value() ?? "";
            if (cannonBullet is not ("ball" or "piercing")) problem = $"--cannon-bullet takes ball or piercing, not '{cannonBullet}'";
            break;
        default:
            if (args[i].StartsWith("--", StringComparison.Ordinal)) problem = $"unknown option '{args[i]}'";
            else positional.Add(args[i]);
            break;
    }
}
if (problem == null && positional.Count != 2) problem = $"two castles are needed, {positional.Count} given";
if (problem != null)
{
    Console.Error.WriteLine("error: " + problem);
    Console.Error.WriteLine(usage);
    return 2;
}
try
{
    using var battle = HeadlessBattle.Boot();
    if (cannonBullet == "piercing") battle.bullets = Gameplay.Simulation.WeaponTemplates.PiercingBulletsSelector();
    var left = battle.LoadCastle(positional[0]);
    var right = battle.LoadCastle(positional[1]);
    var arenas = battle.managers.configs.arenasStorage;
    if (!arenas.Contains(arena))
        throw new ArgumentException($"There is no arena '{arena}'; the arenas are: {string.Join(", ", arenas.objects.Where(a => a != null).Select(a => a!.id))}.");
    var result = battle.Run(left, right, seed, arena, maxSteps);
    Console.WriteLine(result);
    return 0;
}
catch (Gameplay.Blueprints.Castles.CastleTooLargeException ex)
{
    // Bad input, as a bad argument is: nothing of the castle was built.
    Console.Error.WriteLine("error: " + ex.Message);
    return 2;
}
catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IOException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}

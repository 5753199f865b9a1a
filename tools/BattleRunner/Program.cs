using System.Globalization;
using Tools.BattleRunner;

// battle-runner <left castle> <right castle> [--seed N] [--arena ID] [--max-steps N]
// A castle is a pre-saved castle id of the shipped configuration, a file with a stored castle, or
// generated:SEED[:STAGE] for an opponent castle made by the castle generator.
var positional = new List<string>();
int seed = 1, maxSteps = 30_000;
string arena = "Meadow";
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--arena" when i + 1 < args.Length: arena = args[++i]; break;
        case "--max-steps" when i + 1 < args.Length: maxSteps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default: positional.Add(args[i]); break;
    }
}
if (positional.Count != 2)
{
    Console.Error.WriteLine("usage: BattleRunner <left castle> <right castle> [--seed N] [--arena ID] [--max-steps N]");
    Console.Error.WriteLine("  a castle is a pre-saved castle id, a stored castle file, or generated:SEED[:STAGE]");
    return 2;
}
try
{
    using var battle = HeadlessBattle.Boot();
    var left = battle.LoadCastle(positional[0]);
    var right = battle.LoadCastle(positional[1]);
    var result = battle.Run(left, right, seed, arena, maxSteps);
    Console.WriteLine(result);
    return 0;
}
catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IOException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}

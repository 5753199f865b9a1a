using System.Globalization;
using System.Text;
using Tools.BattleRunner;

namespace Bench;

/// <summary>
/// Generated opponent castles left alone for ten seconds of simulated time, two to a battle (seeds
/// 2k + 1 and 2k + 2), by the standing criterion of the shipped castles: one row per seed and the share
/// that stands. STANDING_SEEDS (default 1000) and STANDING_STAGE (default 6) choose the sample;
/// STANDING_PAIRS (first seeds of battles, comma separated: "229,283") measures only those battles, both
/// castles of each, for screening a change on the castles closest to falling.
/// </summary>
public sealed class GeneratedStandingBenchmark : IBenchmark
{
    public string Name => "generated-standing";

    public string Run()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("STANDING_SEEDS"), CultureInfo.InvariantCulture, out int n) ? n : 1000;
        int stage = int.TryParse(Environment.GetEnvironmentVariable("STANDING_STAGE"), CultureInfo.InvariantCulture, out int s) ? s : 6;
        using var battle = HeadlessBattle.Boot();
        var csv = new StringBuilder("seed,stage,parts,early,late,degrees,kings_kept,stands\n");
        int standing = 0, measured = 0;
        string Id(int seed) => string.Create(CultureInfo.InvariantCulture, $"{HeadlessBattle.GeneratedPrefix}{seed}:{stage}");
        void Row(int seed, Standing m)
        {
            measured++;
            if (m.stands) standing++;
            csv.Append(string.Create(CultureInfo.InvariantCulture,
                $"{seed},{stage},{m.parts},{m.early:0.0000},{m.late:0.0000},{m.degrees:0.00},{(m.kingsKept ? 1 : 0)},{(m.stands ? 1 : 0)}\n"));
        }
        var listed = Environment.GetEnvironmentVariable("STANDING_PAIRS") is { Length: > 0 } list
            ? list.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToList()
            : null;
        foreach (int seed in listed ?? Enumerable.Range(0, (count + 1) / 2).Select(k => 2 * k + 1))
        {
            var (left, right) = StandingCheck.Measure(battle, battle.LoadCastle(Id(seed)), battle.LoadCastle(Id(seed + 1)), seed);
            Row(seed, left);
            if (listed != null || seed + 1 <= count) Row(seed + 1, right);
            // A sweep of several minutes says how far it has come.
            if ((seed + 1) % 100 == 0) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"generated-standing: {seed + 1}/{count} seeds, {standing} stand"));
        }
        csv.Append(string.Create(CultureInfo.InvariantCulture, $"all,{stage},-,-,-,-,-,{standing}/{measured}\n"));
        return csv.ToString();
    }
}

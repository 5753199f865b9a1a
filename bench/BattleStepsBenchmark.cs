using System.Globalization;
using System.Text;
using Tools.BattleRunner;

namespace Bench;

/// <summary>
/// Whole battles between the two largest shipped castles that can be built, fought to the end with
/// the fight timer and the death wall: time and allocated bytes of every fixed step of the simulation.
/// </summary>
public sealed class BattleStepsBenchmark : IBenchmark
{
    private static readonly int[] Seeds = [1, 2, 3];

    public string Name => "battle-steps";

    public string Run()
    {
        using var battle = HeadlessBattle.Boot();
        var castles = battle.BuildableShippedCastles();
        string left = castles[0], right = castles[1];
        // A first battle compiles the code paths; it is not reported.
        battle.Run(battle.LoadCastle(left), battle.LoadCastle(right), 0, "Meadow");

        var csv = new StringBuilder("left,right,seed,winner,steps,median_ms,p90_ms,max_ms,allocated_bytes_per_step\n");
        var all = new List<double>();
        long allBytes = 0;
        foreach (int seed in Seeds)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var ms = new List<double>();
            long bytes = 0;
            var result = battle.Run(battle.LoadCastle(left), battle.LoadCastle(right), seed, "Meadow", onStep: (_, ticks, allocated) =>
            {
                ms.Add(BenchRegistry.Ms(ticks));
                bytes += allocated;
            });
            csv.Append(Row(left, right, seed.ToString(CultureInfo.InvariantCulture), result.winnerName, ms, bytes));
            all.AddRange(ms);
            allBytes += bytes;
        }
        csv.Append(Row(left, right, "all", "-", all, allBytes));
        return csv.ToString();
    }

    private static string Row(string left, string right, string seed, string winner, List<double> ms, long bytes)
    {
        var (median, p90) = BenchRegistry.Percentiles(ms);
        return string.Create(CultureInfo.InvariantCulture,
            $"{left},{right},{seed},{winner},{ms.Count},{median:0.0000},{p90:0.0000},{ms.Max():0.0000},{(double)bytes / ms.Count:0.0}\n");
    }
}

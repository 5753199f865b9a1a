using System.Globalization;
using System.Text;
using Tools.BattleRunner;

namespace Bench;

/// <summary>
/// Whole battles of shipped castles, each buildable castle against the next one on two seeds: per
/// battle and unit kind, how many shots upright barrel weapons fired (each bullet of a parabolic
/// weapon, each aimed beam of a laser), how many of them left away from the enemy, and how many shots
/// came from weapons knocked over.
/// </summary>
public sealed class ShotDirectionsBenchmark : IBenchmark
{
    private static readonly int[] Seeds = [1, 2];

    public string Name => "shot-directions";

    public string Run()
    {
        using var battle = HeadlessBattle.Boot();
        var castles = battle.BuildableShippedCastles();
        var csv = new StringBuilder("left,right,seed,winner,steps,kind,shots,backward,tilted\n");
        var all = new ShotDirections();
        for (int i = 0; i + 1 < castles.Count; i++)
        {
            foreach (int seed in Seeds)
            {
                var tally = new ShotDirections();
                var result = tally.Fight(battle, castles[i], castles[i + 1], seed);
                foreach (var (kind, count) in tally.kinds)
                {
                    csv.Append(string.Create(CultureInfo.InvariantCulture,
                        $"{castles[i]},{castles[i + 1]},{seed},{result.winnerName},{result.steps},{kind},{count.shots},{count.backward},{count.tilted}\n"));
                    all.Add(kind, count);
                }
                Console.Error.WriteLine($"shot-directions: {castles[i]} against {castles[i + 1]}, seed {seed}: {tally}");
            }
        }
        foreach (var (kind, count) in all.kinds)
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"all,all,-,-,-,{kind},{count.shots},{count.backward},{count.tilted}\n"));
        return csv.ToString();
    }
}

using System.Globalization;
using System.Text;
using Gameplay.Blueprints;
using Tools.BattleRunner;

namespace Bench;

/// <summary>
/// What a paid skip brings in quick fights: the castle of a player who has earned island 1's rewards
/// (QUICK_PLAYERS players, default 10) fights each of the quick fight's pre-saved first opponents and
/// the castle a skip generates instead (a new seed, the stage that opens quick fights, the difficulty
/// raise of a streak of 0), aiming each charged ultimate and not. One row per opponent kind with its
/// stats and the wins; the last lines compare the skip's castles with the pre-saved ones.
/// </summary>
public sealed class QuickFightSkipBenchmark : IBenchmark
{
    public string Name => "quick-fight-skip";

    public string Run()
    {
        int players = int.TryParse(Environment.GetEnvironmentVariable("QUICK_PLAYERS"), CultureInfo.InvariantCulture, out int n) ? n : 10;
        using var battle = HeadlessBattle.Boot();
        var managers = battle.managers;
        var config = managers.configs.config;
        var quick = config.QuickFight;
        var island = managers.islands.islands.list[0];
        int stage = config.featuresUnlock.FirstOrDefault(f => f.id == nameof(Progress.UnlockingFeature.QuickFights))?.startStage ?? 0;
        int raise = new TextUtils.NumbersSequenceCalculator<int>(quick.opponentDifficultyRaise, quick.opponentDifficultyRaiseOnWinstreak).GetValue(0, 0);
        var csv = new StringBuilder("opponent,castle,damage,durability,policy,wins,fights\n");
        var stats = new Dictionary<string, List<(float damage, float durability)>>();
        var wins = new Dictionary<(string, bool), int>();
        for (int p = 0; p < players; p++)
        {
            Engine.Platform.UnseededRandom.UseSeed(104_729 * (p + 1));
            var (_, (blocks, kings)) = FightBalanceBenchmark.Campaign(battle, island);
            var opponents = quick.initialOpponents.Select((id, i) => ("first" + (i + 1), id, (Func<Gameplay.Blueprints.Castles.BlueprintDataCastle>)(() => battle.LoadCastle(id))))
                .Append(("skip", $"generated stage {stage} raise {raise}", () => new DynamicBlocks.Generation.CastleGenerator().Generate(7_877 * (p + 1), stage, raise)));
            foreach (var (kind, castleName, make) in opponents)
            {
                var info = BuildingHelper.GetInfo(make(), config);
                (stats.TryGetValue(kind, out var list) ? list : stats[kind] = new()).Add((info.parameters.damageUI, info.parameters.durabilityUI));
                foreach (bool aiming in new[] { true, false })
                {
                    var left = NewPlayerBalanceBenchmark.AutoBuild(managers, blocks, kings, 7919 * (p + 1));
                    var fight = FightBalanceBenchmark.FightOnce(battle, left, make(), p + 1, island.arenaId ?? "Meadow", 0f, aiming);
                    wins[(kind + "|" + castleName, aiming)] = wins.GetValueOrDefault((kind + "|" + castleName, aiming)) + (fight.won ? 1 : 0);
                    Console.Error.WriteLine($"quick-fight-skip: player {p + 1} {kind} {(aiming ? "aim" : "none")}: {(fight.won ? "won" : "lost")} in {fight.seconds:0.0} s");
                }
            }
        }
        foreach (var key in wins.Keys.Select(k => k.Item1).Distinct())
        {
            var parts = key.Split('|');
            var s = stats[parts[0]];
            foreach (bool aiming in new[] { true, false })
                csv.Append(string.Create(CultureInfo.InvariantCulture,
                    $"{parts[0]},{parts[1]},{s.Average(x => x.damage):0},{s.Average(x => x.durability):0},{(aiming ? "aim" : "none")},{wins[(key, aiming)]},{players}\n"));
        }
        var first = quick.initialOpponents.Select((_, i) => stats["first" + (i + 1)][0]).ToList();
        var skip = stats["skip"];
        csv.Append(string.Create(CultureInfo.InvariantCulture,
            $"# the skip's castles: damage {skip.Min(x => x.damage):0}-{skip.Max(x => x.damage):0} (mean {skip.Average(x => x.damage):0}), durability {skip.Min(x => x.durability):0}-{skip.Max(x => x.durability):0} (mean {skip.Average(x => x.durability):0}); the pre-saved first opponents: {string.Join(", ", first.Select(f => $"{f.damage:0}/{f.durability:0}"))}\n"));
        return csv.ToString();
    }
}

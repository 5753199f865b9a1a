using System.Globalization;
using System.Text;
using Analytics;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Gameplay.Simulation;
using Tools.BattleRunner;

namespace Bench;

/// <summary>
/// How hard the campaign is: every island's opponents, each at its configured weakness, fought by the
/// castles of CAMPAIGN_SEEDS players (default 3), each player's rewards drawn anew. The starting castle
/// is built from the initial resources alone; the earned castle from everything the campaign gave
/// before this island (rewards by wins and final rewards, each at the stage where the campaign grants
/// it), with the kings capacity earned. Both are built as the workshop's Auto-build builds them.
/// One row per opponent and castle with the wins out of the battles, and a row per island.
/// </summary>
public sealed class CampaignBalanceBenchmark : IBenchmark
{
    public string Name => "campaign-balance";

    private static readonly GainMetadata s_metadata = new(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);

    public string Run()
    {
        int seeds = int.TryParse(Environment.GetEnvironmentVariable("CAMPAIGN_SEEDS"), CultureInfo.InvariantCulture, out int n) ? n : 3;
        using var battle = HeadlessBattle.Boot();
        var managers = battle.managers;
        var config = managers.configs.config;
        var islands = managers.islands.islands.list;
        var rewards = managers.rewards;
        var progress = managers.progress;

        // What the campaign has granted when an island starts: the initial resources, then each island's
        // rewards. Rewards are drawn anew for every player, so each seed is another player's campaign.
        (List<DynamicBlocks.Serialization.SerializedBlock> start, int startKings, List<(List<DynamicBlocks.Serialization.SerializedBlock> blocks, int kings)> earned) Campaign()
        {
            var initial = rewards.GenerateReward(config.Settings.initialResources, s_metadata, new Rewards.RewardGenerationSettings(0, null));
            var blocks = new List<DynamicBlocks.Serialization.SerializedBlock>(initial.blocks);
            int kings = initial.kingsCapacity;
            var earned = new List<(List<DynamicBlocks.Serialization.SerializedBlock> blocks, int kings)>();
            foreach (var island in islands)
            {
                earned.Add((blocks.ToList(), kings));
                foreach (var row in island.rewards.list)
                {
                    var reward = island.rewards.GenerateReward(row, progress, rewards);
                    blocks.AddRange(reward.blocks);
                    kings += reward.kingsCapacity;
                }
                if (island.finalReward.rewards.rewardId is { } finalId)
                {
                    var reward = rewards.GenerateReward(finalId, s_metadata,
                        new Rewards.RewardGenerationSettings(progress.GetPlayerStageOnInsland(island.index, island.opponentsCount), null));
                    blocks.AddRange(reward.blocks);
                    kings += reward.kingsCapacity;
                }
            }
            return (initial.blocks.ToList(), initial.kingsCapacity, earned);
        }
        var players = Enumerable.Range(0, seeds).Select(_ => Campaign()).ToList();

        var csv = new StringBuilder("island,opponent,castle,weakness,castle_kind,wins,battles,mean_steps\n");
        foreach (var island in islands)
        {
            int startWins = 0, earnedWins = 0, battles = 0;
            foreach (var opponent in island.opponents)
            {
                float weakness = opponent.gameplaySettings.weakness;
                string castleId = config.GetOpponents(opponent.id)!.castleId;
                foreach (var kind in new[] { "start", "earned" })
                {
                    int wins = 0;
                    long steps = 0;
                    for (int s = 0; s < seeds; s++)
                    {
                        var player = players[s];
                        var (from, capacity) = kind == "start" ? (player.start, player.startKings) : player.earned[island.index];
                        var left = PlayerCastle(from, capacity, 7919 * (s + 1) + island.index);
                        var right = battle.LoadCastle(castleId);
                        var result = battle.Run(left, right, s + 1, island.arenaId ?? "Meadow", beforeInit: (data, _) => data.rightCastleWeakness = weakness);
                        if (result.winner == PlayerId.Player) wins++;
                        steps += result.steps;
                    }
                    if (kind == "start") startWins += wins;
                    else earnedWins += wins;
                    csv.Append(string.Create(CultureInfo.InvariantCulture,
                        $"{island.humanReadableIndex},{opponent.id},{castleId},{weakness:0.00},{kind},{wins},{seeds},{steps / seeds}\n"));
                }
                battles += seeds;
            }
            csv.Append(string.Create(CultureInfo.InvariantCulture,
                $"{island.humanReadableIndex},all,-,-,start,{startWins},{battles},-\n{island.humanReadableIndex},all,-,-,earned,{earnedWins},{battles},-\n"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"campaign-balance: island {island.humanReadableIndex}: start {startWins}/{battles}, earned {earnedWins}/{battles}"));
        }
        return csv.ToString();
    }

    // The castle the workshop's Auto button builds of these blocks: at most the capacity of kings,
    // then weapons within the kings' power and gadgets within their mana, stronger blocks more
    // likely. A castle that overdraws its kings' supply cannot leave the workshop, so the balance is
    // measured on what a player can really field.
    public static BlueprintDataCastle PlayerCastle(List<DynamicBlocks.Serialization.SerializedBlock> from, int kingsCapacity, int seed)
    {
        var random = new Randomization.DeterministicRandom(seed);
        var selected = new DynamicBlocks.Generation.BlocksSelector(null, from, random.GetNewRandomSeed()).SelectBlocks(Math.Max(1, kingsCapacity));
        var castle = new DynamicBlocks.Generation.CastleGenerator().GenerateCastle(selected.ToList(), random.GetNewRandomSeed());
        castle.PrepareToPlay();
        return castle;
    }
}

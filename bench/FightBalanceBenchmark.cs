using System.Globalization;
using System.Text;
using Analytics;
using DynamicBlocks.Serialization;
using Gameplay.Battle;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Gameplay.Simulation;
using Tools.BattleRunner;

namespace Bench;

/// <summary>
/// Whether the player's aim matters in the shipped fights. The player's starting castle (the initial
/// resources) and the castle a player builds after island 1's rewards fight the quick fight's first
/// opponents (its initial castles and castles generated at the stage that opens quick fights, at full
/// strength) and island 1's opponents (at their weakness), FIGHT_SEEDS players each (default 6, rewards drawn anew per player),
/// twice, the ultimates on as in every battle: with a player who never fires an ultimate, and with one
/// who fires each charged ultimate at once at the enemy's nearest king, aimed by the weapon's own
/// trajectory search. One row a
/// fight; the goal figures are printed and close the file.
/// </summary>
public sealed class FightBalanceBenchmark : IBenchmark
{
    public string Name => "fight-balance";

    private static readonly GainMetadata s_metadata = new(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);

    /// <summary>One fight: who won, how long it ran, when the player's first ultimate was ready and how many the player fired.</summary>
    public sealed record Fight(string group, string opponent, string castle, bool aiming, int seed, bool won, float seconds, float? chargedAt, int fired);

    public string Run()
    {
        int seeds = int.TryParse(Environment.GetEnvironmentVariable("FIGHT_SEEDS"), CultureInfo.InvariantCulture, out int n) ? n : 6;
        using var battle = HeadlessBattle.Boot();
        var fights = Play(battle, seeds, line => Console.Error.WriteLine(line));
        var csv = new StringBuilder("group,opponent,castle,policy,seed,winner,seconds,charged_at,ultimates_fired\n");
        foreach (var f in fights)
            csv.Append(string.Create(CultureInfo.InvariantCulture,
                $"{f.group},{f.opponent},{f.castle},{(f.aiming ? "aim" : "none")},{f.seed},{(f.won ? "player" : "opponent")},{f.seconds:0.00},{(f.chargedAt is { } c ? c.ToString("0.00", CultureInfo.InvariantCulture) : "-")},{f.fired}\n"));
        float charge = battle.managers.configs.config.Experiments.ultimatesPlayerChargeDuration.secondsValue;
        foreach (var line in Summary(fights, charge)) csv.Append("# ").Append(line).Append('\n');
        foreach (var line in Summary(fights, charge)) Console.Error.WriteLine("fight-balance: " + line);
        return csv.ToString();
    }

    /// <summary>The goal figures, each with whether it holds.</summary>
    public static List<string> Summary(IReadOnlyList<Fight> fights, float chargeDuration)
    {
        static double Share(IEnumerable<Fight> set, Func<Fight, bool> pick)
        {
            var list = set.ToList();
            return list.Count == 0 ? 0 : 100.0 * list.Count(pick) / list.Count;
        }
        var aimed = fights.Where(f => f.aiming).ToList();
        var plain = fights.Where(f => !f.aiming).ToList();
        double charged = Math.Min(Share(aimed, f => f.chargedAt != null), Share(plain, f => f.chargedAt != null));
        double median = Math.Min(Median(aimed), Median(plain));
        var island = fights.Where(f => f.group == "island1").ToList();
        double gain = Share(island.Where(f => f.aiming), f => f.won) - Share(island.Where(f => !f.aiming), f => f.won);
        double start = Share(island.Where(f => !f.aiming && f.castle == "start"), f => f.won);
        var generated = fights.Where(f => f.group == "quick" && f.castle == "earned" && f.opponent.StartsWith("generated", StringComparison.Ordinal)).ToList();
        string Holds(bool ok) => ok ? "holds" : "MISSES";
        return
        [
            string.Create(CultureInfo.InvariantCulture, $"player charge duration {chargeDuration:0.#} s, {fights.Count} fights"),
            string.Create(CultureInfo.InvariantCulture, $"ultimate charged before the end: {charged:0.#} % of fights (goal >= 90) {Holds(charged >= 90)}"),
            string.Create(CultureInfo.InvariantCulture, $"median fight length: {median:0.#} s = {median / chargeDuration:0.##} charge durations, not aiming {Median(plain):0.#} s, aiming {Median(aimed):0.#} s (goal >= 2) {Holds(median >= 2 * chargeDuration)}"),
            string.Create(CultureInfo.InvariantCulture, $"island 1 win rate aiming minus without: {gain:0.#} points (goal >= 25) {Holds(gain >= 25)}"),
            string.Create(CultureInfo.InvariantCulture, $"island 1 won by the starting castle without aiming: {start:0.#} % (goal 20-60) {Holds(start is >= 20 and <= 60)}"),
            string.Create(CultureInfo.InvariantCulture, $"win rates: quick fight {Share(fights.Where(f => f.group == "quick" && !f.aiming), f => f.won):0.#} % without, {Share(fights.Where(f => f.group == "quick" && f.aiming), f => f.won):0.#} % aiming; island 1 {Share(island.Where(f => !f.aiming), f => f.won):0.#} % without, {Share(island.Where(f => f.aiming), f => f.won):0.#} % aiming"),
            string.Create(CultureInfo.InvariantCulture, $"quick fight's generated opponents against island 1's rewards: {Share(generated.Where(f => !f.aiming), f => f.won):0.#} % won without aiming, {Share(generated.Where(f => f.aiming), f => f.won):0.#} % aiming"),
        ];
    }

    private static double Median(List<Fight> set)
    {
        if (set.Count == 0) return 0;
        var s = set.Select(f => (double)f.seconds).Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Every fight of the sweep, in a fixed order; <paramref name="log"/> hears a line per fight.</summary>
    public static List<Fight> Play(HeadlessBattle battle, int seeds, Action<string>? log = null, int quickGenerated = 2)
    {
        var managers = battle.managers;
        var config = managers.configs.config;
        var island = managers.islands.islands.list[0];
        var players = Enumerable.Range(0, seeds).Select(_ => Campaign(battle, island)).ToList();

        var opponents = new List<(string group, string id, string castleId, float weakness)>();
        foreach (var castleId in config.QuickFight.initialOpponents) opponents.Add(("quick", castleId, castleId, 0f));
        // The generated opponents come at the stage that opens quick fights: the first a player meets
        // after the two pre-saved ones.
        int quickStage = config.featuresUnlock.FirstOrDefault(f => f.id == nameof(Progress.UnlockingFeature.QuickFights))?.startStage ?? 0;
        for (int g = 0; g < quickGenerated; g++)
            opponents.Add(("quick", "generated" + g, HeadlessBattle.GeneratedPrefix + (101 + g) + ":" + quickStage.ToString(CultureInfo.InvariantCulture), 0f));
        foreach (var opponent in island.opponents)
            opponents.Add(("island1", opponent.id, config.GetOpponents(opponent.id)!.castleId, opponent.gameplaySettings.weakness));

        var fights = new List<Fight>();
        foreach (var (group, id, castleId, weakness) in opponents)
            foreach (var kind in new[] { "start", "earned" })
                foreach (bool aiming in new[] { false, true })
                    for (int s = 0; s < seeds; s++)
                    {
                        var (blocks, kings) = kind == "start" ? players[s].start : players[s].earned;
                        var left = CampaignBalanceBenchmark.PlayerCastle(blocks, kings, 7919 * (s + 1));
                        var right = battle.LoadCastle(castleId);
                        var fight = FightOnce(battle, left, right, s + 1, island.arenaId ?? "Meadow", weakness, aiming);
                        fight = fight with { group = group, opponent = id, castle = kind };
                        fights.Add(fight);
                        log?.Invoke(string.Create(CultureInfo.InvariantCulture,
                            $"fight-balance: {group} {id} {kind} {(aiming ? "aim" : "none")} seed {s + 1}: {(fight.won ? "won" : "lost")} in {fight.seconds:0.0} s, charged {(fight.chargedAt is { } c ? c.ToString("0.0", CultureInfo.InvariantCulture) : "-")}, fired {fight.fired}"));
                    }
        return fights;
    }

    /// <summary>A player's blocks: the initial resources, and those with island 1's rewards added.</summary>
    public static ((List<SerializedBlock>, int) start, (List<SerializedBlock>, int) earned) Campaign(HeadlessBattle battle, Game.IslandsMap.Island island)
    {
        var managers = battle.managers;
        var rewards = managers.rewards;
        var initial = rewards.GenerateReward(managers.configs.config.Settings.initialResources, s_metadata, new Rewards.RewardGenerationSettings(0, null));
        var pool = new List<SerializedBlock>(initial.blocks);
        int kings = initial.kingsCapacity;
        foreach (var row in island.rewards.list)
        {
            var reward = island.rewards.GenerateReward(row, managers.progress, rewards);
            pool.AddRange(reward.blocks);
            kings += reward.kingsCapacity;
        }
        if (island.finalReward.rewards.rewardId is { } finalId)
        {
            var reward = rewards.GenerateReward(finalId, s_metadata,
                new Rewards.RewardGenerationSettings(managers.progress.GetPlayerStageOnInsland(island.index, island.opponentsCount), null));
            pool.AddRange(reward.blocks);
            kings += reward.kingsCapacity;
        }
        return ((initial.blocks.ToList(), initial.kingsCapacity), (pool, kings));
    }

    /// <summary>
    /// One fight with the ultimates on, as every battle of the game has them: the battle's experiments run
    /// before each step, as the battle controller runs them, and the opponent fires its own ultimates.
    /// Not aiming, the player never slings (its charged weapon waits, as in the game); aiming, the player
    /// slings each charged weapon at the nearest enemy king the moment it is ready.
    /// </summary>
    public static Fight FightOnce(HeadlessBattle battle, IBlueprintCastle left, IBlueprintCastle right, int seed, string arenaId, float weakness, bool aiming)
    {
        GameplaySimulation? sim = null;
        var experiments = new ExperimentsController();
        float? chargedAt = null;
        int fired = 0;
        var result = battle.Run(left, right, seed, arenaId,
            beforeInit: (data, simulation) =>
            {
                data.rightCastleWeakness = weakness;
                simulation.experiments = experiments;
            },
            started: simulation =>
            {
                sim = simulation;
                experiments.InitWithoutController(simulation);
            },
            beforeStep: step =>
            {
                if (sim == null) return;
                experiments.CustomFixedUpdate(HeadlessBattle.FixedStep);
                var charged = experiments.ultimatesExperiment.chargedPlayerWeapon;
                if (charged is { ultimateChargingPercent: >= 1f } && !sim.isFinished) chargedAt ??= step * HeadlessBattle.FixedStep;
                if (aiming && UltimateAim.FireCharged(sim, charged)) fired++;
            });
        return new Fight("", "", "", aiming, seed, result.winner == PlayerId.Player, result.steps * HeadlessBattle.FixedStep, chargedAt, fired);
    }
}

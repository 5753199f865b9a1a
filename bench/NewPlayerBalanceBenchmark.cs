using System.Globalization;
using System.Text;
using DynamicBlocks.Serialization;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Tools.BattleRunner;

namespace Bench;

/// <summary>
/// The first island as new players meet it: NEW_PLAYERS players (default 20), each with starting blocks
/// drawn as a new profile draws them, fight island 1's opponents in the order the map opens them, each
/// at the weakness the map gives it, with the shipped charge time. Before every fight the castle is what
/// the workshop's Auto-build makes of the blocks earned so far (before the first win the tutorial's shape
/// filled with the starting blocks, as the button fills it then; after it the starting blocks and the island's
/// rewards once the wins before this opponent have earned them). Every fight twice: aiming each charged
/// ultimate at the enemy's nearest king, and never firing one. One row a fight; the goal figures close
/// the file. NEW_PLAYERS_FIRST (default 1) numbers the first player; NEW_PLAYERS_JOBS (default 1) splits
/// the players over that many processes.
/// </summary>
public sealed class NewPlayerBalanceBenchmark : IBenchmark
{
    public string Name => "new-player-balance";

    /// <summary>One fight of a new player: which opponent, with how many wins before it, and the outcome.</summary>
    public sealed record Fight(int player, int order, string opponent, string castle, float weakness, bool aiming, bool won, float seconds, int fired, string units);

    private const string Header = "player,order,opponent,castle,weakness,policy,winner,seconds,ultimates_fired,player_units";

    public string Run()
    {
        int players = int.TryParse(Environment.GetEnvironmentVariable("NEW_PLAYERS"), CultureInfo.InvariantCulture, out int n) ? n : 20;
        int first = int.TryParse(Environment.GetEnvironmentVariable("NEW_PLAYERS_FIRST"), CultureInfo.InvariantCulture, out int f0) ? f0 : 1;
        int jobs = int.TryParse(Environment.GetEnvironmentVariable("NEW_PLAYERS_JOBS"), CultureInfo.InvariantCulture, out int j) ? Math.Clamp(j, 1, players) : 1;
        using var battle = HeadlessBattle.Boot();
        var fights = jobs > 1 ? InJobs(first, players, jobs) : Play(battle, first, players, line => Console.Error.WriteLine(line));
        var csv = new StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $"# NEW_PLAYERS={players} NEW_PLAYERS_FIRST={first} NEW_PLAYERS_JOBS={jobs} dotnet run -c Release --project bench -- new-player-balance\n"));
        csv.Append(Header).Append('\n');
        foreach (var f in fights)
            csv.Append(string.Create(CultureInfo.InvariantCulture,
                $"{f.player},{f.order},{f.opponent},{f.castle},{f.weakness:0.00},{(f.aiming ? "aim" : "none")},{(f.won ? "player" : "opponent")},{f.seconds:0.00},{f.fired},{f.units}\n"));
        foreach (var line in Summary(fights, battle.managers.configs.config.Experiments.ultimatesPlayerChargeDuration.secondsValue))
        {
            csv.Append("# ").Append(line).Append('\n');
            Console.Error.WriteLine("new-player-balance: " + line);
        }
        return csv.ToString();
    }

    // Every player's draws are seeded by the player's number, so splitting the players over processes
    // gives the very fights one process would, in a fraction of the time.
    private List<Fight> InJobs(int first, int players, int jobs)
    {
        var runs = new List<(System.Diagnostics.Process process, Task<string> output)>();
        for (int k = 0; k < jobs; k++)
        {
            int from = first + players * k / jobs, to = first + players * (k + 1) / jobs;
            var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var arg in Environment.GetCommandLineArgs().Skip(1)) start.ArgumentList.Add(arg);
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Insert(0, typeof(NewPlayerBalanceBenchmark).Assembly.Location);
            start.Environment["NEW_PLAYERS_JOBS"] = "1";
            start.Environment["NEW_PLAYERS_FIRST"] = from.ToString(CultureInfo.InvariantCulture);
            start.Environment["NEW_PLAYERS"] = (to - from).ToString(CultureInfo.InvariantCulture);
            var process = System.Diagnostics.Process.Start(start)!;
            runs.Add((process, process.StandardOutput.ReadToEndAsync()));
        }
        var fights = new List<Fight>();
        foreach (var (process, output) in runs)
        {
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"a job of the sweep failed with exit code {process.ExitCode}");
            foreach (var row in output.Result.Split('\n').SkipWhile(l => l.Trim() != Header).Skip(1).TakeWhile(l => l.Length > 0 && !l.StartsWith('#')))
            {
                var c = row.Trim().Split(',');
                fights.Add(new Fight(int.Parse(c[0], CultureInfo.InvariantCulture), int.Parse(c[1], CultureInfo.InvariantCulture), c[2], c[3],
                    float.Parse(c[4], CultureInfo.InvariantCulture), c[5] == "aim", c[6] == "player", float.Parse(c[7], CultureInfo.InvariantCulture),
                    int.Parse(c[8], CultureInfo.InvariantCulture), c[9]));
            }
        }
        return fights;
    }

    /// <summary>Win rates per opponent and policy, and whether each goal holds.</summary>
    public static List<string> Summary(IReadOnlyList<Fight> fights, float chargeDuration)
    {
        static double Share(IEnumerable<Fight> set)
        {
            var list = set.ToList();
            return list.Count == 0 ? 0 : 100.0 * list.Count(f => f.won) / list.Count;
        }
        string Holds(bool ok) => ok ? "holds" : "MISSES";
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"player charge duration {chargeDuration:0.#} s, {fights.Select(f => f.player).Distinct().Count()} new players, {fights.Count} fights"),
        };
        var orders = fights.Select(f => f.order).Distinct().Order().ToList();
        foreach (int order in orders)
        {
            var of = fights.Where(f => f.order == order).ToList();
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"opponent {order + 1} ({of[0].opponent}, {of[0].castle}, weakness {of[0].weakness:0.00}): aiming {Share(of.Where(f => f.aiming)):0.#} %, without {Share(of.Where(f => !f.aiming)):0.#} %"));
        }
        double aimedAll = Share(fights.Where(f => f.aiming)), plainAll = Share(fights.Where(f => !f.aiming));
        bool firstTwo = orders.Take(2).All(o => Share(fights.Where(f => f.order == o && f.aiming)) >= 80);
        bool every = orders.All(o => Share(fights.Where(f => f.order == o && f.aiming)) >= 60);
        double firstPlain = Share(fights.Where(f => f.order == orders.FirstOrDefault() && !f.aiming));
        lines.Add($"aiming, the first two opponents won in >= 80 % each: {Holds(firstTwo)}");
        lines.Add($"aiming, every island-1 opponent won in >= 60 %: {Holds(every)}");
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"without aiming, the first opponent won in {firstPlain:0.#} % (goal >= 40) {Holds(firstPlain >= 40)}"));
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"island 1 aiming {aimedAll:0.#} % minus without {plainAll:0.#} % = {aimedAll - plainAll:0.#} points (goal >= 20) {Holds(aimedAll - plainAll >= 20)}"));
        return lines;
    }

    /// <summary>Every new player's fights, in a fixed order; <paramref name="log"/> hears a line per fight.</summary>
    public static List<Fight> Play(HeadlessBattle battle, int firstPlayer, int players, Action<string>? log = null)
    {
        var managers = battle.managers;
        var config = managers.configs.config;
        var island = managers.islands.islands.list[0];
        var opponents = MapOrder(island);
        var fights = new List<Fight>();
        for (int p = firstPlayer - 1; p < firstPlayer - 1 + players; p++)
        {
            // Each player's draws (starting blocks, rewards, Auto-build seeds) repeat from run to run, so a
            // sweep can be split over processes by player and still give the same fights.
            Engine.Platform.UnseededRandom.UseSeed(104_729 * (p + 1));
            var (blocks, kings) = StartingBlocks(managers);
            // The island's rewards as they fall due: the one for N wins is granted by the N-th win.
            var due = island.rewards.list.OrderBy(r => r.winsCount).ToList();
            for (int order = 0; order < opponents.Count; order++)
            {
                while (due.Count > 0 && due[0].winsCount <= order)
                {
                    var reward = island.rewards.GenerateReward(due[0], managers.progress, managers.rewards);
                    blocks.AddRange(reward.blocks);
                    kings += reward.kingsCapacity;
                    due.RemoveAt(0);
                }
                var opponent = opponents[order];
                float weakness = opponent.gameplaySettings.weakness;
                string castleId = config.GetOpponents(opponent.id)!.castleId;
                foreach (bool aiming in new[] { true, false })
                {
                    var left = AutoBuild(managers, blocks, kings, 7919 * (p + 1) + 31 * order, firstCastle: order == 0);
                    string units = Units(left);
                    var right = battle.LoadCastle(castleId);
                    var fight = FightBalanceBenchmark.FightOnce(battle, left, right, p + 1 + 1000 * order, island.arenaId ?? "Meadow", weakness, aiming);
                    fights.Add(new Fight(p + 1, order, opponent.id, castleId, weakness, aiming, fight.won, fight.seconds, fight.fired, units));
                    log?.Invoke(string.Create(CultureInfo.InvariantCulture,
                        $"new-player-balance: player {p + 1} opponent {order + 1} {opponent.id} {(aiming ? "aim" : "none")} [{units}]: {(fight.won ? "won" : "lost")} in {fight.seconds:0.0} s, fired {fight.fired}"));
                }
            }
        }
        return fights;
    }

    /// <summary>
    /// The island's opponents in the order a player who wins every fight opens them: breadth first from
    /// the home node over the topology's links (node k + 1 carries opponent k), neighbours by index.
    /// </summary>
    public static List<Game.Battle.Modes.IslandOpponent> MapOrder(Game.IslandsMap.Island island)
    {
        var topology = island.topology;
        var order = new List<Game.Battle.Modes.IslandOpponent>();
        var home = topology.allNodes.First(n => n.id == 0);
        var seen = new HashSet<int> { home.id };
        var queue = new Queue<Game.IslandsMap.LiveTopology.INode>([home]);
        while (queue.Count > 0)
            foreach (var next in queue.Dequeue().neighbours.OrderBy(n => n.id))
            {
                if (!seen.Add(next.id)) continue;
                if (next.opponent != null) order.Add(next.opponent);
                queue.Enqueue(next);
            }
        return order;
    }

    /// <summary>
    /// A new profile's starting blocks and kings capacity, drawn by the game's own claim of the initial
    /// resources: the blocks it adds to the inventory and the capacity it grants.
    /// </summary>
    public static (List<SerializedBlock> blocks, int kingsCapacity) StartingBlocks(Game.App.Managers.LazyManagers managers)
    {
        var owned = managers.blocks.playerBlocks.Select(b => b.id).ToHashSet(StringComparer.Ordinal);
        int kings = managers.profile.castle.kingsCapacity;
        managers.progress.ForcedClaimInitialResources();
        var drawn = managers.blocks.playerBlocks.Where(b => !owned.Contains(b.id)).Select(b => b.serializedBlock).ToList();
        return (drawn, managers.profile.castle.kingsCapacity - kings);
    }

    /// <summary>The castle's units by kind, e.g. "King Cannon Cannon Shield".</summary>
    public static string Units(BlueprintDataCastle castle) => string.Join(' ',
        UnitTypeExtensions.GetUnits().SelectMany(t => Enumerable.Repeat(t.ToString(), castle.GetUnits(t).Count())));

    /// <summary>
    /// What the workshop's Auto-build makes of these blocks for a profile of this kings capacity, prepared
    /// for play. Before the first win (<paramref name="firstCastle"/>) the button fills the tutorial's shape
    /// with the inventory's blocks, as it does in the workshop, and only falls back to the generator when
    /// no fill exists; the blocks must then be in the inventory.
    /// </summary>
    public static BlueprintDataCastle AutoBuild(Game.App.Managers.LazyManagers managers, List<SerializedBlock> blocks, int kingsCapacity, int seed, bool firstCastle = false)
    {
        managers.profile.castle.kingsCapacity = kingsCapacity;
        if (firstCastle)
        {
            var ids = blocks.Select(b => b.uuid).ToHashSet(StringComparer.Ordinal);
            var first = new BlueprintDataCastle(managers, new SerializableCastleData(BlueprintDataCastle.CastleGridId, null, seed));
            if (new NewWorkshop.WorkshopTutorialController().TryFillShape(first, managers.blocks.playerBlocks.Where(b => ids.Contains(b.id)), kingsCapacity))
            {
                first.PrepareToPlay();
                return first;
            }
        }
        var castle = new DynamicBlocks.Generation.CastleGenerator().GenerateForPlayer(blocks, seed);
        castle.PrepareToPlay();
        return castle;
    }
}

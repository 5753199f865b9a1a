using Game.App.Config;
using Game.App.Managers;
using Game.Battle.Modes;
using Game.IslandsMap;

namespace Game.Tests.Islands;

/// <summary>Islands built from records made in the test, over the shipped castles.</summary>
internal static class IslandFixture
{
    public static Opponents Opponent(ConfigData config, string id, float weakness = 0f) =>
        new() { id = id, name = id, castleId = config.presavedCastles[0].id, weaknessPercent = weakness };

    /// <summary>An island whose opponent slots hold <paramref name="slots"/> (none for an entry that names no record), on a chain topology unless one is given.</summary>
    public static Island Make(LazyManagers managers, BattleServices services, IReadOnlyList<Opponents?> slots, int index = 0, string id = "island",
        string? arenaId = null, IEnumerable<(int wins, string reward)>? rewards = null, SerializedTopology? topology = null, Action<Game.App.Config.Islands>? edit = null)
    {
        var record = new Game.App.Config.Islands { id = id, index = index, arenaId = arenaId ?? "", opponentIds = slots.Select(s => s?.id ?? "unknown").ToList() };
        edit?.Invoke(record);
        var rows = (rewards ?? []).Select(r => new IslandsReward { id = $"{id}-{r.wins}", islandIndexHumanReadable = index + 1, winsCount = r.wins, rewardId = r.reward });
        return new Island(managers, services, record, slots, topology ?? SerializedTopology.Chain(slots.Count), rows.ToList());
    }
}
